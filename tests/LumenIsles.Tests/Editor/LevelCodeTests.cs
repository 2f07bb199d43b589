/*
 * Checks that a level survives the trip through a text code or an imported file, and that unusable
 * input throws LevelFileException and leaves the kept levels as they were. Pack builds codes
 * around arbitrary text, which lets the tests send content that LevelCode.Encode would not be
 * given. Levels are compared by the text LevelFileReader writes for them. Storage lives in a
 * temporary folder; xUnit makes a new instance of the class for each test case, so cases share no
 * files, and Dispose removes the folder.
 */
using System.Buffers.Text;
using System.IO.Compression;
using System.Text;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;
using LumenIsles.Screens;

namespace LumenIsles.Tests.Editor;

/// <summary>Level codes and imported files: what comes back is the level that went out, and what will not do is refused with its reason and kept nowhere.</summary>
public sealed class LevelCodeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The folder may not exist, since a test that only encodes and decodes never creates it.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The number is padded to two digits, so 5 reads level-05.json.
    /// </summary>
    private static string Shipped(int n) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", $"level-{n:D2}.json"));

    private static string Pack(string text)
    {
        using var packed = new MemoryStream();
        // The deflate stream must be disposed before ToArray, because its last bytes are written
        // then; leaveOpen keeps the memory stream usable afterwards.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Fastest, leaveOpen: true)) deflate.Write(Encoding.UTF8.GetBytes(text));
        return Base64Url.EncodeToString(packed.ToArray());
    }

    [Fact]
    public void A_level_comes_back_from_its_code_as_it_was_and_the_code_is_short_and_url_safe()
    {
        var level = LevelFileReader.Parse("level-24.json", Shipped(24));

        string code = LevelCode.Encode(level);

        Assert.Equal(LevelFileReader.Write(level), LevelFileReader.Write(LevelCode.Decode(code)));
        // Half the length of the shipped JSON is the upper limit for a code that counts as short.
        Assert.True(code.Length < Shipped(24).Length / 2, $"{code.Length} characters");
        Assert.All(code, c => Assert.True(char.IsAsciiLetterOrDigit(c) || c is '-' or '_', $"'{c}'"));
    }

    private const string TwoStarts = """
        { "islands": [
            { "id": "s", "cell": [0, 0], "kind": "Start", "output": "DownRight" },
            { "id": "t", "cell": [0, 1], "kind": "Start", "output": "DownRight" },
            { "id": "f", "cell": [0, 2], "kind": "Finish", "input": "UpperLeft" } ] }
        """;

    /// <summary>
    /// A row is a name, a function that makes the code and a piece of the expected message. The
    /// group row first turns t into a sliding conduit, so that the start count is right and the
    /// missing member "gone" is what gets refused. The bomb is a long run of spaces, which packs
    /// small but unpacks to more than LevelLimits.FileBytes.
    /// </summary>
    public static TheoryData<string, Func<string>, string> BadCodes => new()
    {
        { "not JSON", () => Pack("this is not a level"), "is an invalid" },
        { "an unknown kind", () => Pack(Shipped(1).Replace("\"Start\"", "\"Volcano\"", StringComparison.Ordinal)), "unknown island kind" },
        { "two starts", () => Pack(TwoStarts), "exactly one Start" },
        { "a group with a hole", () => Pack(TwoStarts.Replace("\"t\", \"cell\": [0, 1], \"kind\": \"Start\", \"output\": \"DownRight\"", "\"t\", \"cell\": [0, 1], \"kind\": \"Default\", \"input\": \"UpperLeft\", \"output\": \"DownRight\", \"action\": \"move\"", StringComparison.Ordinal).Replace("] }", "], \"groups\": [ { \"id\": \"g\", \"pivot\": [0, 1], \"members\": [\"t\", \"gone\"] } ] }", StringComparison.Ordinal)), "no island has this id" },
        { "a code cut short", () => LevelCode.Encode(LevelFileReader.Parse("l.json", Shipped(24)))[..40], "" },
        { "not base64", () => "level code?", "not a level code" },
        { "a bomb: a small code that unpacks to more than a level may be", () => Pack(new string(' ', LevelLimits.FileBytes + 10) + "{}"), "at most" },
        { "nothing", () => "  ", "empty" },
    };

    [Theory]
    [MemberData(nameof(BadCodes))]
    public void A_code_that_will_not_do_is_refused_with_its_reason_and_nothing_kept_is_touched(string code, Func<string> make, string reason)
    {
        var levels = new OwnLevels(new Storage(_folder, _folder));
        string kept = levels.Import(LevelFileReader.Parse("level-05.json", Shipped(5)));
        string before = File.ReadAllText(Path.Combine(_folder, OwnLevels.FOLDER, kept + ".json"));

        // Decoding skips the rule check here, so a level that parses but breaks a rule may get as
        // far as Import. Both calls stand in the one lambda, and a refusal by either passes.
        var e = Assert.Throws<LevelFileException>(() => levels.Import(LevelCode.Decode(make(), checkRules: false)));

        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
        Assert.Single(levels.List());
        Assert.Equal(before, File.ReadAllText(Path.Combine(_folder, OwnLevels.FOLDER, kept + ".json")));
        Assert.True(code.Length > 0);
    }

    [Theory]
    [InlineData(7)]
    [InlineData(0)]
    public void An_imported_level_with_its_budget_opens_in_the_editor_with_its_own_bonus_or_none(int bonus)
    {
        var levels = new OwnLevels(new Storage(_folder, _folder));
        var level = LevelFileReader.Parse("level-05.json", Shipped(5));
        (level.Steps, level.StepsForBonus) = (12, bonus);

        var session = EditorSession.Open(levels.Read(levels.Import(level)));

        Assert.Equal(bonus, session.Draft.Level.StepsForBonus);
        // BonusSet holds for 0 as well as for 7: with a budget given, a bonus of 0 means the level
        // has none, not that one is still to be worked out.
        Assert.True(session.State.BonusSet);
    }

    [Fact]
    public void An_imported_file_is_kept_under_a_new_name_beside_the_levels_already_kept()
    {
        var levels = new OwnLevels(new Storage(_folder, _folder));
        // The shared file is written straight to disk, so its folder has to exist first.
        Directory.CreateDirectory(_folder);
        string file = Path.Combine(_folder, "shared.json");
        File.WriteAllText(file, Shipped(3));

        string first = levels.ImportFile(file);
        string second = levels.ImportFile(file);

        Assert.NotEqual(first, second);
        Assert.Equal(2, levels.List().Count);
        Assert.All(levels.List(), l => Assert.Equal(LevelFileReader.Write(LevelFileReader.Parse("x", Shipped(3))), LevelFileReader.Write(l.Level!)));
        // The path names a folder, not a file, and this too must come out as a LevelFileException.
        Assert.Throws<LevelFileException>(() => levels.ImportFile(Path.Combine(_folder, OwnLevels.FOLDER)));
    }
}
