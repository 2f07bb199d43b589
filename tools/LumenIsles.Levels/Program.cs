/*
 * Builds the tool's command line and hands the subcommands to the classes that do the work. Main
 * collects one Command from each factory method; a factory creates its own arguments and options,
 * adds them to the command and sets an action that captures those same objects to look their
 * values up later. Building the tree touches no level file, since an action runs only once Invoke
 * finds its command in the parsed arguments. The commands that take a list of files share Files
 * and pass its value through LevelFiles.Resolve.
 */
using System.CommandLine;
using LumenIsles.Generation;

namespace LumenIsles.LevelTool;

/// <summary>The level tool: validate, solve, render, report and check the game's level files; photograph the game's look.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        var root = new RootCommand("Validates, solves, renders and proves Lumen Isles level files.");
        root.Subcommands.Add(Validate());
        root.Subcommands.Add(Solve());
        root.Subcommands.Add(Render());
        root.Subcommands.Add(Report());
        root.Subcommands.Add(Check());
        root.Subcommands.Add(ReachCommand());
        root.Subcommands.Add(Generate());
        root.Subcommands.Add(Daily());
        root.Subcommands.Add(LookCommand());
        root.Subcommands.Add(CodeCommand());
        root.Subcommands.Add(DecodeCommand());
        // Parse only records mistakes such as a missing required option; Invoke then prints them
        // and returns a non-zero code instead of running the action. The actions lean on this
        // wherever they put ! after a value.
        return root.Parse(args).Invoke();
    }

    /// <summary>
    /// Makes a new argument on each call, so a command owns the instance its action looks up. No
    /// default value is set here: an empty list passes the parser, and picking the default levels
    /// is left to LevelFiles.Resolve.
    /// </summary>
    private static Argument<string[]> Files() => new("files")
    {
        Arity = ArgumentArity.ZeroOrMore,
        Description = "Level files or folders (default: the shipped levels)",
    };

    private static Command Validate()
    {
        var files = Files();
        var command = new Command("validate", "Checks every rule and limit the game relies on, and plays each stored solution; exit code 1 on any error.") { files };
        command.SetAction(r => Commands.Validate(LevelFiles.Resolve(r.GetValue(files)), Console.Out));
        return command;
    }

    private static Command Solve()
    {
        var files = Files();
        var write = new Option<bool>("--write") { Description = "Store an optimal solution in each file" };
        // Nullable so that leaving the option out gives null, not 0, and Commands.Solve can tell
        // "use the budget" from a depth that was asked for.
        var depth = new Option<int?>("--depth") { Description = "Search this many moves deep (default: the level's budget)" };
        var command = new Command("solve", "Finds the fewest moves that complete each level.") { files, write, depth };
        command.SetAction(r => Commands.Solve(LevelFiles.Resolve(r.GetValue(files)), r.GetValue(write), r.GetValue(depth), Console.Out));
        return command;
    }

    private static Command Render()
    {
        var files = Files();
        var output = new Option<string>("--out") { Description = "Folder for the PNG top views", Required = true };
        var command = new Command("render", "Draws a top view of each level as the game shows it.") { files, output };
        command.SetAction(r => Commands.Render(LevelFiles.Resolve(r.GetValue(files)), r.GetValue(output)!, Console.Out));
        return command;
    }

    private static Command Report()
    {
        var files = Files();
        // The factory supplies a name when the option is left out, so the action has a path
        // without the option being required.
        var chart = new Option<string>("--chart") { Description = "Where to write the chart of the set's depth (default: level-depth.png)", DefaultValueFactory = _ => "level-depth.png" };
        var command = new Command("report", "A table of every level's difficulty and depth, and a chart of them over the level order.") { files, chart };
        command.SetAction(r => Commands.Report(LevelFiles.Resolve(r.GetValue(files)), r.GetValue(chart)!, Console.Out));
        return command;
    }

    private static Command Check()
    {
        var files = Files();
        var command = new Command("check", "Validates, proves every level (solvable within budget, bonus at the optimum, solution optimal) and measures its depth against the set's targets.") { files };
        command.SetAction(r => Commands.Check(LevelFiles.Resolve(r.GetValue(files)), Console.Out));
        return command;
    }

    private static Command ReachCommand()
    {
        var files = Files();
        var command = new Command("reach", "Writes into each level file the cells its islands can stand on while it can still be won: the level camera frames them.") { files };
        // This rewrites its inputs, so running it without naming files changes the default levels
        // that Resolve picks.
        command.SetAction(r => Commands.Reach(LevelFiles.Resolve(r.GetValue(files)), Console.Out));
        return command;
    }

    private static Command LookCommand()
    {
        var output = new Option<string>("--out") { Description = "Folder for the screenshots and the contact sheets", Required = true };
        var readme = new Option<string?>("--readme") { Description = "Also write the README's pictures, shrunk, under this folder (docs)" };
        var command = new Command("look", "Photographs the game in its window in every scene and state, at 540 x 960, 1920 x 1080 and 800 x 480, with a contact sheet per size (needs a display: run it under xvfb-run -a).") { output, readme };
        command.SetAction(r => ContactSheet.Run(r.GetValue(output)!, r.GetValue(readme), Console.Out));
        return command;
    }

    private static Command CodeCommand()
    {
        // A plain string argument takes exactly one value: unlike the commands built on Files,
        // this one fails to parse without a file, and the path goes on without Resolve.
        var file = new Argument<string>("file") { Description = "A level file (a shipped one, or one of your own from the data folder's my-levels)" };
        var command = new Command("code", "Prints the level's code: its file compressed, in URL-safe base64, to share in a message.") { file };
        command.SetAction(r => Commands.Code(r.GetValue(file)!, Console.Out));
        return command;
    }

    private static Command DecodeCommand()
    {
        var code = new Argument<string>("code") { Description = "A level code" };
        var output = new Option<string>("--out") { Description = "The level file to write; a file already there is not written over", Required = true };
        var command = new Command("decode", "Writes the level a code holds as a level file, once the file's rules hold.") { code, output };
        command.SetAction(r => Commands.Decode(r.GetValue(code)!, r.GetValue(output)!, Console.Out));
        return command;
    }

    private static Command Generate()
    {
        var output = new Option<string?>("--out") { Description = "With --seed: the file for the puzzle (default: standard output); without: the folder for the generated level set" };
        var keep = new Option<bool>("--keep-teaching") { Description = "Keep the shipped teaching levels and design only the deep ones after them" };
        // Lets one --replace take several numbers: "--replace 12 15" gives [12, 15], where
        // otherwise 15 would be a stray argument.
        var replace = new Option<int[]>("--replace") { Description = "Keep the shipped set and design new deep levels only in place of these numbers", AllowMultipleArgumentsPerToken = true };
        // Nullable so that 0 stays a usable seed: "--seed 0" gives 0 and matches the pattern in
        // the action, while no --seed gives null.
        var seed = new Option<ulong?>("--seed") { Description = "Write the generated puzzle of this seed instead of designing the set" };
        var difficulty = new Option<PuzzleDifficulty>("--difficulty") { Description = "With --seed: easy, medium or hard", DefaultValueFactory = _ => PuzzleDifficulty.Medium };
        var command = new Command("generate", "Designs the level set with the solver (the teaching levels by plan, then the deep levels), or with --seed writes one generated puzzle.") { output, keep, replace, seed, difficulty };
        // Whether --out is needed depends on --seed, so Required can't express it. An error added
        // here stops the action, which is what lets both design branches use the output with !.
        command.Validators.Add(r =>
        {
            if (r.GetValue(seed) is null && r.GetValue(output) is null) r.AddError("--out is required to design the level set (or give --seed for one puzzle)");
        });
        // The first match wins: a seed, then a non-empty --replace, then the whole set. With
        // "--seed 7 --replace 12" one puzzle is written and the 12 is ignored; --keep-teaching
        // counts only in the last branch, --difficulty only in the first.
        command.SetAction(r => r.GetValue(seed) is { } n
            ? PuzzleCommands.Write(PuzzleGenerator.Generate(n, r.GetValue(difficulty)), r.GetValue(output), Console.Out, Console.Error)
            : r.GetValue(replace) is { Length: > 0 } numbers
                ? Generator.Replace(r.GetValue(output)!, numbers, Console.Out)
                : Generator.Run(r.GetValue(output)!, r.GetValue(keep), Console.Out));
        return command;
    }

    private static Command Daily()
    {
        // DateOnly isn't nullable, so without Required a forgotten date would quietly become
        // 0001-01-01.
        var date = new Option<DateOnly>("--date") { Description = "The calendar date, as 2027-01-01", Required = true };
        var output = new Option<string?>("--out") { Description = "The file for the puzzle (default: standard output)" };
        var command = new Command("daily", "Writes the daily puzzle of a date, the same that every player gets on that date.") { date, output };
        // Shares its writer with "generate --seed": without --out the level goes to standard
        // output and the summary line to the error stream, so redirected output holds only the
        // level.
        command.SetAction(r => PuzzleCommands.Write(DailyPuzzle.For(r.GetValue(date)), r.GetValue(output), Console.Out, Console.Error));
        return command;
    }
}
