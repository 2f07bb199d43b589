/*
 * Keeps the guides in step with the content they rely on. One test searches the shipped levels in
 * order to confirm that each guide sits on the first level with the feature it shows. The other
 * runs once per guide step and checks that step's GIF and its English title and text keys, all
 * found through the step's name.
 */
using System.Text.Json;
using LumenIsles.Levels;
using LumenIsles.Localization;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Levels;

namespace LumenIsles.Tests.Onboarding;

/// <summary>The game's guides against its levels, its clips and its string tables.</summary>
public class GuideContentTests
{
    /// <summary>What each guide brings in, as a test of a level's board.</summary>
    private static readonly Dictionary<string, Func<LevelFile, bool>> Mechanics = new()
    {
        ["slide"] = l => l.Islands.Exists(i => i.Action == "move"),
        ["tracks"] = l => l.Islands.Exists(i => i.Track == MoveDirections.UpperLeftToDownRight) && l.Islands.Exists(i => i.Track == MoveDirections.DownLeftToUpperRight),
        ["corners"] = l => l.Islands.Exists(i => i.Kind == IslandTypes.Corner),
        ["empty"] = l => l.Islands.Exists(i => i.Kind == IslandTypes.Empty),
        ["walls"] = l => l.Walls.Count > 0,
        ["groups"] = l => l.Groups.Exists(g => !g.Rotatable),
        ["turning"] = l => l.Groups.Exists(g => g.Rotatable && g.Offsets.Count > 0),
    };

    [Fact]
    public void Each_guide_stands_on_the_first_level_that_uses_what_it_shows()
    {
        var catalog = ShippedLevels.Catalog;
        foreach (var guide in GuideScreen.Guides)
        {
            // A guide is looked up by the name of its first step, so a new guide needs an entry in
            // `Mechanics` or this throws.
            var shows = Mechanics[guide.Steps[0].Name];
            // Levels are numbered from 1, and `First` throws if no level has the feature.
            int first = Enumerable.Range(1, catalog.LevelsCount).First(n => shows(catalog.Level(n, out _)!));
            Assert.True(first == guide.Level, $"the '{guide.Steps[0].Name}' guide is on level {guide.Level}, but level {first} is the first to need it");
        }
        // No two guides may share a level.
        Assert.Equal(GuideScreen.Guides.Count, GuideScreen.Guides.Select(g => g.Level).Distinct().Count());
    }

    public static TheoryData<string> Steps() => [.. GuideScreen.Guides.SelectMany(g => g.Steps).Select(s => s.Name)];

    [Theory]
    [MemberData(nameof(Steps))]
    public void Every_steps_clip_is_a_small_moving_picture_of_the_guides_size_with_its_texts(string step)
    {
        string path = Path.Combine(AppContext.BaseDirectory, "assets", GuideScreen.CLIPS_FOLDER, step + ".gif");
        // Reading the length of a missing file throws, so this also fails when a step has no clip.
        Assert.InRange(new FileInfo(path).Length, 1, 512 * 1024);
        var clip = VideoClip.FromGifFile(path);
        Assert.Equal((GuideScreen.PICTURE_PIXELS, GuideScreen.PICTURE_PIXELS), (clip.Width, clip.Height));
        Assert.InRange(clip.Length, 2f, 8f);
        byte[] first = clip.Frame(0).ToArray();
        int changed = 0;
        for (int k = 1; k < clip.FrameCount; k++)
            if (!clip.Frame(k).SequenceEqual(first)) changed++;
        // The first frame is never counted and the division rounds down: a clip of 21 frames needs
        // 11 that differ, and one of a single frame fails because 0 is not above 0.
        Assert.True(changed > clip.FrameCount / 2, $"only {changed} of {clip.FrameCount} frames differ from the first");

        // The other languages are checked against the English table.
        string english = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "Localizations", "en.json"));
        // Only the keys are compared, so an entry with an empty text would still pass.
        var keys = JsonSerializer.Deserialize(english, LocalizationJson.Default.LocalizedStrings)!.LocalizationList.Select(e => e.Key).ToList();
        Assert.Contains($"guide.{step}.title", keys);
        Assert.Contains($"guide.{step}.text", keys);
    }
}
