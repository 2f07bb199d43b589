using System.Globalization;
using LumenIsles.Editor;
using LumenIsles.Persistence;
using LumenIsles.Platform;

// Starts the game's save system on a data folder, then saves record after record as fast as it can: each one
// opens the level after the one read or last saved. After each save returns, its level goes to stdout, so the
// process that kills this one knows which saves were complete.
// With "own-level" it writes a level of one's own instead, as the editor does after each edit: each one has one
// island more in a row than the last, and its island count goes to stdout once written.
if (args.Length is not (1 or 2) || args.Length == 2 && args[1] != "own-level")
{
    Console.Error.WriteLine("usage: LumenIsles.SaveWriter DATA_FOLDER [own-level]");
    return 2;
}
var output = Console.Out;
if (args.Length == 2)
{
    var levels = new OwnLevels(new Storage(args[0], args[0]));
    var draft = new LevelDraft();
    var state = new OwnLevelState();
    for (int row = 0; ; row++)
    {
        draft.Place(0, row, IslandTool.Plain);
        levels.Write("my-level-001", draft.Level, state);
        output.WriteLine(draft.Level.Islands.Count.ToString(CultureInfo.InvariantCulture));
        output.Flush();
    }
}
using var engine = new Engine(new Storage(args[0], args[0]), log: new Log { ToConsole = false });
engine.Scenes.Build("Writer", _ => new GameObject("Save").AddComponent<SaveSystem>());
var save = SaveSystem.Instance;
while (true)
{
    save.Data.CurrentLevel++;
    save.Data.CompletedLevelsWithBonus.Add(save.Data.CurrentLevel - 1);
    save.SaveAll();
    output.WriteLine(save.Data.CurrentLevel.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
