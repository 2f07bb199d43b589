/*
 * Feeds thousands of mutated JSON texts to the readers of saves and levels, starting from one
 * valid save and three shipped level files. The first and last tests call the parsers directly on
 * the text. The middle one writes the text to disk and lets a headless game load it, so that the
 * log line and the kept copy are checked too. Both outcomes are right for a sample, and each
 * branch has its own assertions.
 */
using CsCheck;
using LumenIsles.Board.Model;
using LumenIsles.Levels;
using LumenIsles.Persistence;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Fuzz;

/// <summary>
/// The save reader and the level reader take any text without failing: they give a record or a level that the
/// game can use (and play and search), or a refusal that names the file and what is wrong.
/// </summary>
public sealed class ReaderFuzzTests
{
    private const string Save =
        "{\"CurrentLevel\":4,\"CompletedLevelsWithBonus\":[1,3],\"CompletedLevelsWithGuides\":[2],\"TutorialCompleted\":true,"
        + "\"ReviewRequested\":false,\"isAdViewed\":false,\"isMusicEnabled\":false,\"isSoundsEnabled\":true}";

    [Fact]
    public void Any_save_text_reads_as_a_whole_record_or_is_refused_with_a_reason()
    {
        JsonMutations.Near(Save).Sample(text =>
        {
            var data = SaveSystem.Parse(text, out string problem);
            // A null record means a refusal, and then the out parameter has to carry the reason.
            // Otherwise the lists must exist, even if the text left them out or set them to null.
            if (data is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(problem));
                return;
            }
            Assert.NotNull(data.CompletedLevelsWithBonus);
            Assert.NotNull(data.CompletedLevelsWithGuides);
            Assert.True(data.CurrentLevel >= 1);
        }, iter: 3000);
    }

    [Fact]
    public void A_save_file_the_game_refuses_is_named_in_one_line_with_what_is_wrong_and_kept()
    {
        JsonMutations.Near(Save).Sample(text =>
        {
            using var host = HeadlessHost.Create();
            string folder = host.Engine.Storage.DataFolder;
            Directory.CreateDirectory(folder);
            // Later compared with the kept copy, so the check is on the bytes written and not on
            // the string.
            byte[] bytes = System.Text.Encoding.UTF8.GetBytes(text);
            File.WriteAllBytes(Path.Combine(folder, "data.sv"), bytes);

            host.Engine.Scenes.Build("Test", _ => new GameObject("Save").AddComponent<SaveSystem>());

            var errors = host.Engine.Log.Lines.FindAll(l => l.StartsWith("error:", StringComparison.Ordinal));
            // No error means the text was accepted, which ends the sample.
            if (errors.Count == 0) return;
            string error = Assert.Single(errors);
            Assert.Contains(Path.Combine(folder, "data.sv") + ": the save cannot be read (", error, StringComparison.Ordinal);
            // Empty brackets would mean a refusal without its reason.
            Assert.DoesNotContain("()", error, StringComparison.Ordinal);
            Assert.Equal(bytes, File.ReadAllBytes(Path.Combine(folder, "data.sv.broken-1")));
        }, iter: 150);
    }

    [Theory]
    [InlineData("level-01.json")]
    [InlineData("level-17.json")]
    [InlineData("level-40.json")]
    public void Any_level_text_reads_as_a_level_that_keeps_the_rules_or_is_refused_naming_the_file(string seed)
    {
        string good = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "assets", "levels", seed));
        JsonMutations.Near(good).Sample(text =>
        {
            try
            {
                // The name is only a label: none of the seeds is level 07, so finding it in the
                // message proves that it comes from this argument.
                var level = LevelFileReader.Parse("level-07.json", text);
                Assert.Empty(LevelValidator.Validate(level));
                // What the game then does with a level it read: play its solution, and search it (the hint from here).
                LevelProof.SolutionProblem(level);
                // The result is dropped: only an exception other than LevelFileException fails
                // here. The limit on boards bounds each of the 3000 samples.
                LevelProof.Prove(level, maxBoards: 2000);
            }
            catch (LevelFileException e)
            {
                Assert.StartsWith("level-07.json: ", e.Message, StringComparison.Ordinal);
                Assert.Equal("level-07.json", e.File);
                Assert.False(string.IsNullOrWhiteSpace(e.Field));
                Assert.False(e.Message.EndsWith(": ", StringComparison.Ordinal), e.Message);
            }
        }, iter: 3000);
    }
}
