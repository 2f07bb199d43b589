using System.Globalization;
using LumenIsles.Persistence;
using LumenIsles.Platform;

// Starts the game's save system on a data folder, then saves record after record as fast as it can: each one
// opens the level after the one read or last saved. After each save returns, its level goes to stdout, so the
// process that kills this one knows which saves were complete.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: LumenIsles.SaveWriter DATA_FOLDER");
    return 2;
}
using var engine = new Engine(new Storage(args[0], args[0]), log: new Log { ToConsole = false });
engine.Scenes.Build("Writer", _ => new GameObject("Save").AddComponent<SaveSystem>());
var save = SaveSystem.Instance;
var output = Console.Out;
while (true)
{
    save.Data.CurrentLevel++;
    save.Data.CompletedLevelsWithBonus.Add(save.Data.CurrentLevel - 1);
    save.SaveAll();
    output.WriteLine(save.Data.CurrentLevel.ToString(CultureInfo.InvariantCulture));
    output.Flush();
}
