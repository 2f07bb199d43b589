/*
 * Drives the settings column through a headless game, by simulated taps or direct calls, and
 * checks what a player would read, hear or find kept on disk. Every test opens with Menu, which
 * prepares storage, runs the start flow and returns a host that the test disposes. Unfold must
 * come before a tap on a column button, because a folded column lets the pointer through. The
 * column is addressed by position: 0 music, 1 sounds, 2 language, 3 animation speed, 4 reduced
 * motion, 5 interface size, 6 high contrast.
 */
using System.Numerics;
using LumenIsles.Flow;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Screens;
using LumenIsles.Sound;
using LumenIsles.Tests.Flow;
using LumenIsles.Tests.Levels;
using LumenIsles.UI;

namespace LumenIsles.Tests.Persistence;

using Localization = LumenIsles.Localization.Localization;

/// <summary>The settings in the menu, tapped as a player taps them: the column unfolds, switches music, sounds and language.</summary>
public sealed class SettingsMenuTests
{
    /// <summary>The game opened on a menu that holds the settings control, with a save file that says <paramref name="save"/>.</summary>
    private static HeadlessHost Menu(out MenuSettingsUI ui, string save = "")
    {
        // 1/64 is a power of two, so adding such frames up brings no float rounding into the
        // timings checked below.
        var host = HeadlessHost.Create(delta: 1f / 64f);
        // Save and language go into storage before the start scene loads, so that the start finds
        // them. The save argument is spliced in before the closing brace and must therefore be
        // empty or begin with a comma.
        host.Engine.Storage.WriteAllText("data.sv", "{\"TutorialCompleted\":true" + save + "}");
        host.Engine.Storage.SetPreference(Localization.LANGUAGE_PREFERENCE_KEY, "en");
        GameScenes.Register(host.Engine, ShippedLevels.Catalog);
        MenuSettingsUI? made = null;
        // The control leaves the builder through made, which stays null until the menu scene is
        // really built.
        host.Engine.Scenes.Register(GameScenes.MENU, _ => made = SettingsMenu.Build(UiKit.Canvas("Menu Canvas").Transform));
        host.Engine.Scenes.LoadAsync(GameScenes.START);
        // Waits for the menu to exist and for the scene transition to be gone; 300 bounds the
        // wait.
        host.StepUntil(() => made is not null && ScenesTransition.Current is null, 300);
        host.Step();
        ui = made!;
        return host;
    }

    private static SilentAudioDevice Device(HeadlessHost host) => (SilentAudioDevice)host.Engine.Audio;

    private static AnimatedButton Button(CanvasGroup slot) => slot.GameObject.GetComponentInChildren<AnimatedButton>()!;

    /// <summary>What a column button says, as a player reads it: its label and the state word that shows.</summary>
    private static string Reads(CanvasGroup slot)
    {
        var texts = new List<Text>();
        // Inactive texts are left out, so a hidden state word does not join the label: Music and
        // On give "Music: On".
        slot.GameObject.GetComponentsInChildren(texts, includeInactive: false);
        return string.Join(": ", texts.Select(t => t.Value));
    }

    private static void Tap(HeadlessHost host, Component element)
    {
        // The point comes from where the element is now, so a button still on its way should come
        // to rest first. The step afterwards lets a frame react before anything is read.
        host.Tap(ScreenPoints.Of(element));
        host.Step();
    }

    private static AnimatedButton SettingsButton(MenuSettingsUI ui) => ui.settingsButton!.GameObject.GetComponent<AnimatedButton>()!;

    private static void Unfold(HeadlessHost host, MenuSettingsUI ui)
    {
        Tap(host, SettingsButton(ui));
        // The last of seven buttons ends at 6 x 0.025 + 0.15 = 0.3 s. The tap toggles, so calling
        // this on an open column would fold it.
        host.StepSeconds(0.3f);
    }

    [Fact]
    public void Unfolding_stacks_the_buttons_a_settings_button_apart_one_after_another_and_folding_takes_them_back()
    {
        using var host = Menu(out var ui);
        float h = ui.settingsButton!.SizeDelta.Y;
        Assert.True(h >= Palette.MinButtonHeight);
        Assert.All(ui.buttons, b => Assert.Equal((0f, 0f), (b.Transform.LocalPosition.Y, b.Alpha)));

        // The column unfolds downward from the top-right corner: each button starts 0.025 s after the one before and takes 0.15 s.
        ui.ChangeSettingsPanelVisibility();
        // The call itself lets the pointer in, before any frame has run.
        Assert.All(ui.buttons, b => Assert.True(b.BlocksPointer));
        host.StepSeconds(0.03f);
        // 0.03 s falls between the second button's start at 0.025 s and the third's at 0.05 s: two
        // are under way, the third has not moved.
        Assert.InRange(ui.buttons[0].Transform.LocalPosition.Y, -h, -1f);
        Assert.InRange(ui.buttons[1].Transform.LocalPosition.Y, -2f * h, -0.1f);
        Assert.Equal(0f, ui.buttons[2].Transform.LocalPosition.Y);
        // The last of the seven starts at 0.15 s and is in place at 0.3 s.
        host.StepSeconds(0.3f);
        // Y points up, so button i rests at -h * (i + 1): the first one height below its folded
        // place, the seventh at -7h.
        for (int i = 0; i < ui.buttons.Length; i++) Assert.Equal((-h * (i + 1), 1f), (ui.buttons[i].Transform.LocalPosition.Y, ui.buttons[i].Alpha));
        Assert.True(ui.isSettingsOpened);

        ui.ChangeSettingsPanelVisibility();
        // Folding shuts the pointer out at once, while the buttons are still out. It is staggered
        // too: after 0.03 s the third has not left -3h.
        Assert.All(ui.buttons, b => Assert.False(b.BlocksPointer));
        host.StepSeconds(0.03f);
        Assert.Equal(-3f * h, ui.buttons[2].Transform.LocalPosition.Y);
        host.StepSeconds(0.3f);
        Assert.All(ui.buttons, b => Assert.Equal((0f, 0f), (b.Transform.LocalPosition.Y, b.Alpha)));
        Assert.False(ui.isSettingsOpened);
    }

    [Fact]
    public void A_folded_column_takes_no_taps_and_an_unfolding_one_takes_them_from_its_first_moment()
    {
        using var host = Menu(out var ui);
        var music = Button(ui.buttons[0]);
        var canvas = host.Engine.Canvases;
        // The column's buttons are wider than the settings button they fold under; their left part lies bare.
        var bare = ScreenPoints.Of(music) - new Vector2(0.4f * music.GameObject.RectTransform.SizeDelta.X * Canvas.ScaleFor(host.Engine.Screen.Size), 0f);
        Assert.Null(canvas.TargetAt(bare));
        host.Tap(bare);
        Assert.True(SaveSystem.Instance.Data.isMusicEnabled);

        // Still stacked where they were folded, the last of them lies on top.
        ui.ChangeSettingsPanelVisibility();
        Assert.Same(Button(ui.buttons[^1]).GetComponent<Image>(), canvas.TargetAt(bare));
        ui.ChangeSettingsPanelVisibility();
        // Folding back also works within the call: the same pixel is free again with no frame
        // stepped.
        Assert.Null(canvas.TargetAt(bare));

        Unfold(host, ui);
        Tap(host, music);
        Assert.False(SaveSystem.Instance.Data.isMusicEnabled);
    }

    [Fact]
    public void The_comfort_buttons_step_the_speed_and_switch_reduced_motion_at_once_and_keep_them_in_the_preferences()
    {
        using var host = Menu(out var ui);
        Unfold(host, ui);
        var speed = ui.buttons[3];
        var motion = ui.buttons[4];
        // The first entry is read before any tap, and three taps on three speeds come round to it,
        // which makes four entries. MoveDuration(0.3) gives the full 0.3, then half of it, then 0.
        var shown = new List<(string, float)> { (Reads(speed), Comfort.MoveDuration(0.3f)) };
        for (int i = 0; i < 3; i++)
        {
            Tap(host, Button(speed));
            shown.Add((Reads(speed), Comfort.MoveDuration(0.3f)));
        }
        Assert.Equal([("Animation: Normal", 0.3f), ("Animation: Fast", 0.15f), ("Animation: Instant", 0f), ("Animation: Normal", 0.3f)], shown);
        Tap(host, Button(speed));
        Assert.Equal(nameof(AnimationSpeed.Fast), host.Engine.Storage.GetPreference(Comfort.ANIMATION_SPEED_PREFERENCE_KEY));

        Assert.Equal("Reduced motion: Off", Reads(motion));
        Tap(host, Button(motion));
        Assert.Equal("Reduced motion: On", Reads(motion));
        Assert.True(Comfort.ReducedMotion);
        Assert.Equal(bool.TrueString, host.Engine.Storage.GetPreference(Comfort.REDUCED_MOTION_PREFERENCE_KEY));
    }

    [Fact]
    public void The_look_buttons_step_the_interface_size_and_switch_high_contrast_at_once_and_keep_them_beside_the_other_preferences()
    {
        using var host = Menu(out var ui);
        Unfold(host, ui);
        var size = ui.buttons[5];
        var contrast = ui.buttons[6];
        // The control is a direct child of the canvas, whose width in units shrinks as the
        // interface grows.
        var canvas = ui.Transform.Parent!.GameObject.GetComponent<Canvas>()!;
        var shown = new List<(string, float)> { (Reads(size), canvas.Size.X) };
        for (int i = 0; i < 3; i++)
        {
            Tap(host, Button(size));
            shown.Add((Reads(size), canvas.Size.X));
        }
        // On the 540 x 960 window the large size leaves 964 units across, the small one 1227.
        Assert.Equal(["Interface size: Normal", "Interface size: Large", "Interface size: Small", "Interface size: Normal"], shown.ConvertAll(s => s.Item1));
        // 964.3 is 1080 / 1.12 and 1227.3 is 1080 / 0.88, each rounded to one decimal before
        // comparing.
        Assert.Equal([1080f, 964.3f, 1227.3f, 1080f], shown.ConvertAll(s => MathF.Round(s.Item2, 1)));

        // High contrast: the buttons take a solid edge at once, and give it back when it is switched off.
        var face = Button(size).GetComponent<Image>()!;
        Assert.Null(face.Outline);
        Tap(host, Button(contrast));
        Assert.Equal(("High contrast: On", Palette.Accent, Palette.StrongOutlineWidth), (Reads(contrast), face.Outline!.Value, face.OutlineWidth));
        Tap(host, Button(contrast));
        Assert.Equal("High contrast: Off", Reads(contrast));
        Assert.Null(face.Outline);

        // One tap each takes the size from Normal to Large, contrast from off to on and reduced
        // motion from off to on, so the three stored values differ from what the menu opened with.
        Tap(host, Button(size));
        Tap(host, Button(contrast));
        Tap(host, Button(ui.buttons[4]));
        // The next start reads them back from the preferences file, beside the language and the comfort settings.
        var again = new Storage(host.Engine.Storage.DataFolder, Path.Combine(AppContext.BaseDirectory, "assets"));
        Assert.Equal(
            ("Large", "True", "True", "en"),
            (again.GetPreference(Appearance.INTERFACE_SIZE_PREFERENCE_KEY), again.GetPreference(Appearance.HIGH_CONTRAST_PREFERENCE_KEY),
                again.GetPreference(Comfort.REDUCED_MOTION_PREFERENCE_KEY), again.GetPreference(Localization.LANGUAGE_PREFERENCE_KEY)));
    }

    [Fact]
    public void The_music_button_stops_the_music_at_once_and_starts_a_fresh_playlist_after_the_pause()
    {
        using var host = Menu(out var ui);
        var player = host.Engine.Get<AudioPlayer>()!;
        host.StepSeconds(player.nextMusicDelay);
        var device = Device(host);
        // Streaming tells music from effects here, so clicks do not disturb this index; -1 would
        // mean that no track has played. Stopped holds the same kind of index into Played.
        int track = device.Played.FindLastIndex(p => p.Clip.IsStreamed);
        Assert.True(track >= 0, "a track plays after the pause");
        Unfold(host, ui);
        Assert.Equal("Music: On", Reads(ui.buttons[0]));

        Tap(host, Button(ui.buttons[0]));
        Assert.Contains(track, device.Stopped);
        Assert.Equal("Music: Off", Reads(ui.buttons[0]));
        Assert.False(SaveSystem.Instance.Data.isMusicEnabled);
        host.StepSeconds(2 * player.nextMusicDelay);
        Assert.Equal(track, device.Played.FindLastIndex(p => p.Clip.IsStreamed));

        Tap(host, Button(ui.buttons[0]));
        Assert.Equal("Music: On", Reads(ui.buttons[0]));
        // The pause counts from the tap. At 0.1 s short of it nothing new has begun, and 0.2 s
        // more carries past it; the margin also absorbs the frames the tap used up.
        host.StepSeconds(player.nextMusicDelay - 0.1f);
        Assert.Equal(track, device.Played.FindLastIndex(p => p.Clip.IsStreamed));
        host.StepSeconds(0.2f);
        Assert.True(device.Played.FindLastIndex(p => p.Clip.IsStreamed) > track, "the music starts again after its pause");
    }

    [Fact]
    public void Sounds_switched_off_silence_every_later_effect_and_reach_the_file_at_the_next_save_moment()
    {
        // Music is off in this save, so no track can slip into Played and upset the count of
        // effects.
        using var host = Menu(out var ui, ",\"isMusicEnabled\":false");
        Unfold(host, ui);
        Assert.Equal("Sounds: On", Reads(ui.buttons[1]));
        Tap(host, Button(ui.buttons[1]));
        Assert.Equal("Sounds: Off", Reads(ui.buttons[1]));
        // The taps' own clicks sounded while sounds were still on; nothing after them does.
        int clicks = Device(host).Played.Count;
        AudioPlayer.PlayClip(LevelSounds.Turn);
        AudioPlayer.PlayClip(LevelSounds.Completed, 1f);
        host.StepSeconds(1.5f);
        Assert.Equal(clicks, Device(host).Played.Count);
        // Menu wrote no isSoundsEnabled key, so the file has been saved since. It still says true
        // because the tap changed the data in memory; pausing the engine then writes it out.
        Assert.Contains("\"isSoundsEnabled\":true", host.Engine.Storage.ReadAllText("data.sv"), StringComparison.Ordinal);

        host.Engine.Pause(true);
        Assert.Contains("\"isSoundsEnabled\":false", host.Engine.Storage.ReadAllText("data.sv"), StringComparison.Ordinal);
    }

    [Fact]
    public void A_button_clicks_when_pressed_and_not_once_sounds_are_off()
    {
        using var host = Menu(out var ui, ",\"isMusicEnabled\":false");
        Unfold(host, ui);
        Assert.Equal("click", Device(host).Played[^1].Item1.Name);
        Tap(host, Button(ui.buttons[1]));
        // Counted after the tap that switches sounds off, so it does not matter whether that tap
        // itself clicked.
        int clicks = Device(host).Played.Count;
        Tap(host, Button(ui.buttons[2]));
        Assert.Equal(clicks, Device(host).Played.Count);
    }

    [Fact]
    public void The_language_button_steps_through_every_language_by_name_and_round_again()
    {
        using var host = Menu(out var ui);
        Unfold(host, ui);
        var names = Localization.Instance.Languages.Select(l => l.DisplayingName).ToList();
        var shown = new List<string> { Reads(ui.buttons[2]) };
        // One tap per language, plus the text read before the first, gives one entry more than
        // there are languages, and the last equals the first.
        for (int i = 0; i < names.Count; i++)
        {
            Tap(host, Button(ui.buttons[2]));
            shown.Add(Reads(ui.buttons[2]));
        }
        Assert.Equal(["Language: English", "Sprache: Deutsch", "Langue: Français", "Idioma: Español", "Язык: Русский", "Language: English"], shown);
        Assert.Equal("en", host.Engine.Storage.GetPreference(Localization.LANGUAGE_PREFERENCE_KEY));

        // One step on from English is German. The music and settings labels follow although
        // neither was tapped.
        Tap(host, Button(ui.buttons[2]));
        Assert.Equal("Musik: An", Reads(ui.buttons[0]));
        Assert.Equal("Einstellungen", UiKit.LabelOf(SettingsButton(ui)).Value);
    }

    [Fact]
    public void The_settings_ask_for_sixty_frames_a_second_without_vertical_sync()
    {
        using var host = Menu(out _);
        Assert.Equal((60, false), (host.Engine.Screen.TargetFrameRate, host.Engine.Screen.VSync));
        Assert.Same(Localization.Instance, Settings.Instance.Localization);
    }
}
