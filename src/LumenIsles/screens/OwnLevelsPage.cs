/*
 * Lists the player's own levels as rows read from storage, and starts editing, playing or
 * importing them. Build is the centre: Open and Paste call it to read the levels again, destroy
 * the old rows and make new ones, whose buttons call Edit and Play with the level they were built
 * for. Editing hands over through a published EditorSession, which has to be in place before the
 * editor scene loads. Playing hands over an OutsideLevel whose callbacks write the solved mark and
 * lead back to the menu.
 */
using System.Globalization;
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// "My levels", beside the level list: every level of one's own with its state (proven or not, its fewest moves,
/// solved by you), to edit or to play, and a level code pasted from the clipboard (or the path of a level file) to
/// keep as a new one; what will not do is refused with the reason and nothing kept changes.
/// </summary>
public sealed class OwnLevelsPage : Component
{
    public AnimatedPanel? panel;
    public Transform? content;
    public Text? messageText;
    public PagedGrid? pages;

    public static OwnLevelsPage? Instance => Engine.Current.Get<OwnLevelsPage>();

    /// <summary>The levels as the page lists them, in its order.</summary>
    public IReadOnlyList<OwnLevel> Levels { get; private set; } = [];

    public void Open()
    {
        // Cleared before Build, which may put the empty-list text here.
        messageText!.Value = "";
        Build();
        panel!.Open();
    }

    public void Close() => panel!.Close();

    /// <summary>A new level in the editor.</summary>
    public static void Create()
    {
        // Drops any session still published, since a session outlives the editor's scene; Edit
        // publishes its own instead.
        Engine.Current.Publish<EditorSession>(null);
        ScenesLoader.Instance.LoadEditor();
    }

    public void Edit(OwnLevel level)
    {
        ArgumentNullException.ThrowIfNull(level);
        // The session edits a copy of the level, read back from its written form, but shares this
        // level's State object.
        Engine.Publish(EditorSession.Open(level));
        ScenesLoader.Instance.LoadEditor();
    }

    public void Play(OwnLevel kept)
    {
        ArgumentNullException.ThrowIfNull(kept);
        // Rows offer Play only for a proven level, but the method is public, so the rule is
        // checked again here.
        if (kept.Level is not { } level || !kept.State.Proven) return;
        var levels = new OwnLevels(Engine.Storage);
        var loader = ScenesLoader.Instance;
        loader.LoadOutsideLevel(new OutsideLevel(level, () => kept.Name)
        {
            Completed = _ =>
            {
                // Set in memory first; if the write then fails, the error is only logged and play
                // goes on, but the next Build reads storage again.
                kept.State.Solved = true;
                try
                {
                    levels.Write(kept.Name, level, kept.State);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Engine.Current.Log.Error($"{kept.Name}: its state cannot be written ({e.Message})");
                }
            },
            Leave = loader.LoadMenu,
        });
    }

    /// <summary>Keeps the clipboard's level (a code, or the path of a level file) as a new level of one's own.</summary>
    public void Paste()
    {
        string text = Engine.Clipboard.GetText(LevelCode.MaxLength).Trim();
        var levels = new OwnLevels(Engine.Storage);
        try
        {
            // Text counts as a path only if it has a slash or backslash and names an existing
            // file. A bare file name is therefore decoded as a code, and so is a code with a slash
            // in it that matches no file.
            string name = text.Length > 0 && (text.Contains('/', StringComparison.Ordinal) || text.Contains('\\', StringComparison.Ordinal)) && File.Exists(text)
                ? levels.ImportFile(text)
                : levels.Import(LevelCode.Decode(text, checkRules: false));
            messageText!.Value = Format("mylevels.imported", name);
        }
        catch (LevelFileException e)
        {
            messageText!.Value = Format("mylevels.refused", e.Field + ": " + e.Problem);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            messageText!.Value = Format("mylevels.refused", e.Message);
        }
        Build();
    }

    protected override void OnCreate() => Engine.Publish(this);

    protected override void OnDestroy()
    {
        if (Engine.Get<OwnLevelsPage>() == this) Engine.Publish<OwnLevelsPage>(null);
    }

    protected override void OnStart() => panel!.GameObject.SetActive(true);

    protected override void OnUpdate()
    {
        var p = panel!;
        if (p.isOpened && Engine.Input.KeyDown(Key.Escape) && !ButtonShortcut.IsCovered(ButtonShortcut.CanvasOf(p.Transform)!)) Close();
    }

    private void Build()
    {
        var parent = content!;
        // Runs from the last child down, so the remaining indexes hold even if destroying a child
        // removes it at once.
        for (int i = parent.ChildCount - 1; i >= 0; i--) parent.GetChild(i).GameObject.Destroy();
        var levels = new OwnLevels(Engine.Storage).List();
        Levels = levels;
        if (levels.Count == 0) messageText!.Value = Text("mylevels.empty");
        foreach (var level in levels) Row(parent, level);
    }

    /// <summary>
    /// A level that could not be read gets no buttons, an unproven one only Edit, and a proven one
    /// both.
    /// </summary>
    private void Row(Transform parent, OwnLevel level)
    {
        var row = UiKit.Element("Row " + level.Name, parent, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(980f, 140f));
        UiKit.Panel(row, Palette.ButtonFace.WithAlpha(0.6f), takesPointer: false);
        var t = row.Transform;
        var nameText = UiKit.Text(UiKit.Element("Name", t, new Vector2(0f, 1f), new Vector2(30f, -10f), new Vector2(560f, 64f)), level.Name, 44f, Palette.Text, TextAlign.Left);
        nameText.Wrap = false;
        UiKit.Text(UiKit.Element("State", t, new Vector2(0f, 0f), new Vector2(30f, 10f), new Vector2(560f, 60f)), State(level), 32f, Palette.SecondaryText, TextAlign.Left);
        if (level.Level is null) return;
        var edit = UiKit.Button(t, "Edit", new Vector2(1f, 0.5f), new Vector2(-200f, 0f), new Vector2(170f, 120f), () => Edit(level));
        LocalizedText.Bind(UiKit.LabelOf(edit), "mylevels.edit");
        if (!level.State.Proven) return;
        var play = UiKit.Button(t, "Play", new Vector2(1f, 0.5f), new Vector2(-15f, 0f), new Vector2(170f, 120f), () => Play(level));
        LocalizedText.Bind(UiKit.LabelOf(play), "mylevels.play");
    }

    private static string State(OwnLevel level)
    {
        // The problem is tested first, so an unreadable level is never described by its State. A
        // proven, solved level with an optimum of 12 gets the proven text with 12, then the solved
        // text after a dot.
        if (level.Problem is not null) return Text("mylevels.unreadable");
        if (!level.State.Proven) return Text("mylevels.unproven");
        string text = Format("mylevels.proven", level.State.Optimum.ToString(CultureInfo.InvariantCulture));
        return level.State.Solved ? text + " · " + Text("mylevels.solved") : text;
    }

    private static string Text(string key) => Texts.Get(key);

    private static string Format(string key, string value) => Texts.Format(key, value);
}
