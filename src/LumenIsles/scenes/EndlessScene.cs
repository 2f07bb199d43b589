/*
 * Builds the difficulty menu by looping over a fixed list of difficulties, each giving a button
 * that calls the EndlessScreen's Play and an empty label that is stored on the screen for its
 * count.
 */
using System.Numerics;
using LumenIsles.Generation;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Screens;
using LumenIsles.UI;

namespace LumenIsles.Scenes;

/// <summary>The endless run's scene over the night sky: the title, a button for each difficulty with its count of solved puzzles, and Back (Esc).</summary>
public static class EndlessScene
{
    private static readonly Vector2 Top = new(0.5f, 1f);
    private const float FIRST_Y = -560f;
    private const float STEP_Y = 300f;

    public static void Build()
    {
        var (c, screen) = SkyScreen.Build<EndlessScreen>("Endless");
        LocalizedText.Bind(UiKit.Label(c, "Endless", Top, new Vector2(0f, -200f), 88f, Palette.Text), "endless.title").Face = TextFace.Display;
        LocalizedText.Bind(UiKit.Label(c, "", Top, new Vector2(0f, -320f), 44f, Palette.SecondaryText, 1000f), "endless.choose");
        // This order sets both the position down the screen and the index in solvedTexts, so Easy
        // is 0 and Hard is 2.
        PuzzleDifficulty[] difficulties = [PuzzleDifficulty.Easy, PuzzleDifficulty.Medium, PuzzleDifficulty.Hard];
        screen.solvedTexts = new Text[difficulties.Length];
        for (int i = 0; i < difficulties.Length; i++)
        {
            var difficulty = difficulties[i];
            // The enum member's name forms the text key, Hard giving "endless.hard", so renaming a
            // member changes the key looked up.
            string key = "endless." + difficulty.ToString().ToLowerInvariant();
            var button = UiKit.Button(c, difficulty.ToString(), Top, new Vector2(0f, FIRST_Y - i * STEP_Y), new Vector2(600f, 160f), () => screen.Play(difficulty));
            LocalizedText.Bind(UiKit.LabelOf(button), key);
            // Sits 180 below the button's top, 20 under its foot: -740 for the first button at
            // -560.
            screen.solvedTexts[i] = UiKit.Label(c, "", Top, new Vector2(0f, FIRST_Y - i * STEP_Y - 180f), 40f, Palette.SecondaryText);
        }
        SkyScreen.BackButton(c, screen.Back);
    }
}
