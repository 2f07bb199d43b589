using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Play;
using LumenIsles.UI;

namespace LumenIsles.Screens;

/// <summary>
/// The level select menu: one decorative island chosen at random, and a panel with one button per level built
/// from the level count and the player's progress; opening the panel lets the buttons slide in one by one.
/// </summary>
public class Menu : Component
{
    public AnimatedPanel? levelsPanel;
    public Transform? levelsPanelContent;
    public GameObject? levelButtonPrefab;
    public float nextLevelButtonAnimationDelay = 0.03f;
    public GameObject[] menuIslands = [];
    /// <summary>The pages the buttons are laid out in; opens on the page of the level to play.</summary>
    public PagedGrid? levelPages;
    private List<LevelButton> _levelsButtons = [];

    public static Menu? Instance => Engine.Current.Get<Menu>();

    public IReadOnlyList<LevelButton> LevelButtons => _levelsButtons;

    /// <summary>The level the Play button opens: the first one not yet completed, or the last when all are.</summary>
    public static int LevelToPlay => Math.Min(SaveSystem.Instance.Data.CurrentLevel, Math.Max(1, LevelsContainer.Instance!.LevelsCount));

    public void OpenLevels()
    {
        levelsPanel!.Open();
        for (int i = 0; i < _levelsButtons.Count; i++) _levelsButtons[i].Animate(nextLevelButtonAnimationDelay * i);
        // Opened from the keyboard, the list gives the focus to the level to play; its ring shows once it is in.
        if (KeyboardFocus.Instance is { Focused: not null } focus && _levelsButtons.Count > 0)
            focus.Focus(_levelsButtons[LevelToPlay - 1].button!.GetComponent<Button>());
    }

    public void CloseLevels() => levelsPanel!.Close();

    public void Play() => ScenesLoader.Instance.LoadLevel(LevelToPlay);

    public void OpenDaily() => ScenesLoader.Instance.LoadDaily();

    public void OpenEndless() => ScenesLoader.Instance.LoadEndless();

    protected override void OnCreate() => Engine.Publish(this);

    /// <summary>The back key closes the level list at any time, even while it is still sliding in, unless a dialog stands over the menu.</summary>
    protected override void OnUpdate()
    {
        var panel = levelsPanel!;
        if (panel.isOpened && Engine.Input.KeyDown(Key.Escape) && !ButtonShortcut.IsCovered(ButtonShortcut.CanvasOf(panel.Transform)!)) CloseLevels();
    }

    protected override void OnDestroy()
    {
        if (Engine.Get<Menu>() == this) Engine.Publish<Menu>(null);
    }

    protected override void OnStart()
    {
        foreach (var island in menuIslands) island.SetActive(false);
        if (menuIslands.Length > 0) menuIslands[Engine.Random.Next(menuIslands.Length)].SetActive(true);
        levelsPanel!.GameObject.SetActive(true);
        BuildButtons();
        levelPages?.ShowPageOf(LevelToPlay - 1);
    }

    private void BuildButtons()
    {
        _levelsButtons = [];
        var data = SaveSystem.Instance.Data;
        var levels = LevelsContainer.Instance!;
        int current = data.CurrentLevel;
        for (int n = 1; n <= levels.LevelsCount; n++)
        {
            var button = GameObject.Instantiate(levelButtonPrefab!, levelsPanelContent).GetComponent<LevelButton>()!;
            button.GameObject.SetActive(true);
            button.SetLevelNumber(n);
            if (n < current) button.LevelCompleted();
            else button.SetLockedState(n != current);
            button.SetBonusActive(levels.NumbersOfLevelsWithBonus.Contains(n));
            if (data.CompletedLevelsWithBonus.Contains(n)) button.BonusReceived();
            _levelsButtons.Add(button);
        }
    }
}
