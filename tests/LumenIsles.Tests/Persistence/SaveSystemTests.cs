using System.Text;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Persistence;

public sealed class SaveSystemTests : IDisposable
{
    private const string DefaultText =
        "{\"CurrentLevel\":1,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":true}";

    // Level 4 open, levels 1 and 3 won with the bonus, the tutorial finished, music off.
    private const string LevelFourText =
        "{\"CurrentLevel\":4,\"CompletedLevelsWithBonus\":[1,3],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":true,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":false,\"isSoundsEnabled\":true}";

    private readonly HeadlessHost _host = HeadlessHost.Create();
    private readonly List<HeadlessHost> _restarts = [];

    private string Folder => _host.Engine.Storage.DataFolder;

    private string SavedText => File.ReadAllText(Path.Combine(Folder, "data.sv"));

    public void Dispose()
    {
        foreach (var restart in _restarts) restart.Dispose();
        _host.Dispose();
    }

    /// <summary>The game starts on this host's data folder: the save system is created.</summary>
    private SaveSystem Start() => StartOn(_host);

    /// <summary>The game closes without a word and starts again on the same data folder.</summary>
    private SaveSystem Restart()
    {
        var host = new HeadlessHost(new Engine(new Storage(Folder, Folder), new SilentAudioDevice(), new Log { ToConsole = false }));
        _restarts.Add(host);
        return StartOn(host);
    }

    private static SaveSystem StartOn(HeadlessHost host)
    {
        host.Engine.Scenes.Build("Test", _ => new GameObject("Save").AddComponent<SaveSystem>());
        return SaveSystem.Instance;
    }

    private void Put(string name, string text)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllText(Path.Combine(Folder, name), text);
    }

    private string[] FilesInFolder() => [.. Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName).Order()!];

    private List<string> Errors => [.. _host.Engine.Log.Lines.Where(l => l.StartsWith("error:", StringComparison.Ordinal))];

    [Fact]
    public void The_first_start_writes_the_default_record_and_plays_with_it()
    {
        var data = Start().Data;

        Assert.Equal(["data.sv"], FilesInFolder());
        Assert.Equal(Encoding.UTF8.GetBytes(DefaultText), File.ReadAllBytes(Path.Combine(Folder, "data.sv")));
        Assert.Equal(1, data.CurrentLevel);
        Assert.Empty(data.CompletedLevelsWithBonus);
        Assert.Empty(data.CompletedLevelsWithGuides);
        Assert.False(data.TutorialCompleted);
        Assert.True(data.isMusicEnabled);
        Assert.True(data.isSoundsEnabled);
    }

    [Theory]
    [InlineData(3, new int[0], 3, true, 4, new[] { 3 })]
    [InlineData(4, new int[0], 2, true, 4, new int[0])]
    [InlineData(3, new int[0], 7, false, 4, new int[0])]
    [InlineData(5, new int[0], 5, false, 6, new int[0])]
    [InlineData(5, new[] { 5 }, 5, true, 6, new[] { 5, 5 })]
    public void Completing_a_level_opens_the_next_one_and_notes_the_bonus_but_a_replay_changes_nothing(
        int open, int[] bonusesBefore, int completed, bool bonus, int openAfter, int[] bonusesAfter)
    {
        var save = Start();
        save.Data.CurrentLevel = open;
        save.Data.CompletedLevelsWithBonus.AddRange(bonusesBefore);

        save.LevelCompleted(completed, bonus);

        Assert.Equal(openAfter, save.Data.CurrentLevel);
        Assert.Equal(bonusesAfter, save.Data.CompletedLevelsWithBonus);
    }

    [Fact]
    public void Progress_to_level_four_is_saved_as_the_record_and_comes_back_on_the_next_start()
    {
        var save = Start();
        save.LevelCompleted(1, bonusReceived: true);
        save.LevelCompleted(2, bonusReceived: false);
        save.LevelCompleted(3, bonusReceived: true);
        save.Data.TutorialCompleted = true;
        save.Data.isMusicEnabled = false;
        save.SaveAll();
        Assert.Equal(LevelFourText, SavedText);

        var data = Restart().Data;

        Assert.Equal(4, data.CurrentLevel);
        Assert.Equal([1, 3], data.CompletedLevelsWithBonus);
        Assert.True(data.TutorialCompleted);
        Assert.False(data.isMusicEnabled);
        Assert.True(data.isSoundsEnabled);
        SaveSystem.Instance.SaveAll();
        Assert.Equal(LevelFourText, SavedText);
    }

    [Theory]
    [InlineData("save")]
    [InlineData("pause")]
    [InlineData("resume")]
    [InlineData("quit")]
    public void The_file_is_written_at_each_saving_moment_and_at_no_other(string moment)
    {
        // Laid out by hand, so that any rewrite shows.
        string byHand = LevelFourText.Replace(",", ", ", StringComparison.Ordinal);
        Put("data.sv", byHand);
        var save = Start();

        save.LevelCompleted(4, bonusReceived: true);
        save.Data.isAdViewed = true;
        _host.Step(30);
        Assert.Equal(byHand, SavedText);

        switch (moment)
        {
            case "save": save.SaveAll(); break;
            case "pause": _host.Engine.Pause(true); break;
            case "resume": _host.Engine.Pause(false); break;
            case "quit": _host.Engine.Quit(); break;
        }

        Assert.Equal(
            "{\"CurrentLevel\":5,\"CompletedLevelsWithBonus\":[1,3,4],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":true,"
            + "\"ReviewRequested\":false,\"isAdViewed\":true,\"isMusicEnabled\":false,\"isSoundsEnabled\":true}", SavedText);
        Assert.Equal(byHand, File.ReadAllText(Path.Combine(Folder, "data.sv.bak")));
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("{\"CurrentLevel\":4,\"CompletedLevelsWith", null)]
    [InlineData("level 4, music off", null)]
    [InlineData("\0\u0001\u0002", null)]
    [InlineData("null", null)]
    [InlineData("[4,[1,3]]", null)]
    [InlineData("{\"CurrentLevel\":\"4\"}", null)]
    [InlineData("{\"CurrentLevel\":4.5}", null)]
    [InlineData("{\"isMusicEnabled\":0}", null)]
    [InlineData("{\"CompletedLevelsWithBonus\":[\"one\"]}", null)]
    [InlineData("{\"CompletedLevelsWithGuides\":{}}", null)]
    [InlineData("{\"CurrentLevel\":4}{", null)]
    [InlineData("{\"CurrentLevel\":4", "{\"CurrentLevel\":")]
    public void An_unreadable_save_without_a_good_backup_is_set_aside_and_play_starts_afresh(string content, string? backup)
    {
        Put("data.sv", content);
        if (backup is not null) Put("data.sv.bak", backup);

        var save = Start();

        Assert.Equal(1, save.Data.CurrentLevel);
        Assert.Empty(save.Data.CompletedLevelsWithBonus);
        Assert.Equal(content, File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
        Assert.False(File.Exists(Path.Combine(Folder, "data.sv")));
        string error = Assert.Single(Errors);
        Assert.Contains("data.sv.broken-1", error, StringComparison.Ordinal);

        save.SaveAll();
        Assert.Equal(DefaultText, SavedText);
        Assert.Equal(content, File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
    }

    [Fact]
    public void An_unreadable_save_gives_way_to_its_backup_until_a_write_puts_the_backup_in_its_place()
    {
        Put("data.sv", "{\"CurrentLevel\":5,\"Compl");
        Put("data.sv.bak", LevelFourText);
        Put("data.sv.broken-1", "an older one");

        var data = Start().Data;

        Assert.Equal(4, data.CurrentLevel);
        Assert.False(data.isMusicEnabled);
        Assert.Contains("data.sv.broken-2", Assert.Single(Errors), StringComparison.Ordinal);
        Assert.Equal("an older one", File.ReadAllText(Path.Combine(Folder, "data.sv.broken-1")));
        Assert.Equal("{\"CurrentLevel\":5,\"Compl", File.ReadAllText(Path.Combine(Folder, "data.sv.broken-2")));

        // Closed before anything was written: the next start still finds the backup's progress, and saves it.
        Assert.Equal(4, Restart().Data.CurrentLevel);
        Assert.Equal(LevelFourText, SavedText);
        Assert.Equal(LevelFourText, File.ReadAllText(Path.Combine(Folder, "data.sv.bak")));
        Assert.Equal(["data.sv", "data.sv.bak", "data.sv.broken-1", "data.sv.broken-2"], FilesInFolder());
    }

    [Theory]
    [InlineData("{}", DefaultText)]
    [InlineData("{\"CurrentLevel\":7,\"Coins\":12,\"Shop\":{\"owned\":[1,null]},\"CompletedLevelsWithBonus\":null}",
        "{\"CurrentLevel\":7,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":true}")]
    [InlineData("{\"isSoundsEnabled\":false,\"CompletedLevelsWithGuides\":[2,5],\"CurrentLevel\":3,\"CompletedLevelsWithGuides\":null}",
        "{\"CurrentLevel\":3,\"CompletedLevelsWithBonus\":[],\"CompletedLevelsWithGuides\":[],\"TutorialCompleted\":false,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":true,\"isSoundsEnabled\":false}")]
    [InlineData("{\"IsMusicEnabled\":false,\"currentLevel\":9}", DefaultText)]
    public void Keys_a_save_lacks_keep_their_defaults_and_keys_it_does_not_know_are_ignored(string content, string written)
    {
        Put("data.sv", content);

        var save = Start();
        Assert.Empty(Errors);
        save.SaveAll();

        Assert.Equal(written, SavedText);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_each_time_and_play_goes_on()
    {
        // A folder where the save's temporary file would go makes every write fail, even for a superuser.
        string obstacle = Path.Combine(Folder, "data.sv.tmp");
        Directory.CreateDirectory(obstacle);

        var save = Start();
        Assert.Single(Errors);
        save.LevelCompleted(1, bonusReceived: false);
        _host.Engine.Pause(true);
        Assert.Equal(2, Errors.Count);
        Assert.False(File.Exists(Path.Combine(Folder, "data.sv")));

        Directory.Delete(obstacle);
        _host.Engine.Pause(false);
        Assert.Equal(2, Errors.Count);
        Assert.StartsWith("{\"CurrentLevel\":2,", SavedText, StringComparison.Ordinal);
    }
}
