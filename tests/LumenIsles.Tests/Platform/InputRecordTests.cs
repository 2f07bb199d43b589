/*
 * Checks the text format of recorded input from both ends: InputRecordWriter and InputRecordReader
 * against literal text, and InputRecorder attached to a running headless host. The reader tests
 * cover a round trip, the loose spacing it accepts, the refusals with their line numbers and the
 * largest values it takes. The recorder tests drive the host frame by frame and compare the file
 * with what was pressed and moved, or let the disk fill up midway. FullDisk and MakeFifo supply
 * the failing disk and the named pipe those tests need.
 */
using System.Numerics;
using LumenIsles.Platform;

namespace LumenIsles.Tests.Platform;

public sealed class InputRecordTests
{
    private const string Header = "lumen-isles-input 1\n";

    private static InputRecord Read(string text) => InputRecordReader.Read(new StringReader(text));

    [Fact]
    public void Written_events_read_back_as_they_were_in_a_file_a_person_can_read()
    {
        // Holds each kind of event the format has, with whole, fractional and non-terminating
        // coordinates; 1/3 must be written with enough digits (0.33333334) to read back as the
        // very same float.
        InputEvent[] events =
        [
            InputEvent.Size(0, 540, 960),
            new(0, InputEventKind.Move, new Vector2(0, 960)),
            new(12, InputEventKind.Down, new Vector2(270, 480)),
            new(13, InputEventKind.Move, new Vector2(280.5f, 470.25f)),
            new(15, InputEventKind.Up, new Vector2(1f / 3f, 470.25f)),
            new(20, InputEventKind.KeyDown, Key: Key.Backspace),
            new(21, InputEventKind.KeyUp, Key: Key.Backspace),
            new(30, InputEventKind.PadDown, Button: PadButton.RightFaceDown),
            new(31, InputEventKind.PadUp, Button: PadButton.StickLeft),
            InputEvent.Size(40, 600, 900),
        ];
        var text = new StringWriter();
        var writer = new InputRecordWriter(text);
        foreach (var e in events) writer.Write(e);
        writer.End(300);

        // The exact text is compared as well as the events read back, since a writer and reader
        // that changed together would still agree with each other while older recordings stopped
        // loading.
        Assert.Equal(Header + """
            0 size 540 960
            0 move 0 960
            12 down 270 480
            13 move 280.5 470.25
            15 up 0.33333334 470.25
            20 key Backspace down
            21 key Backspace up
            30 pad RightFaceDown down
            31 pad StickLeft up
            40 size 600 900
            300 end

            """.ReplaceLineEndings("\n"), text.ToString());
        var record = Read(text.ToString());
        Assert.Equal(events, record.Events);
        Assert.Equal(300, record.Frames);
    }

    [Fact]
    public void Comments_blank_lines_and_spacing_are_ignored_and_a_file_without_its_end_runs_to_its_last_event()
    {
        var record = Read("# a session\n\nlumen-isles-input 1   # version\n  0  size 540 960\n\n7\tdown 1.5 2 # press\n");
        Assert.Equal([InputEvent.Size(0, 540, 960), new InputEvent(7, InputEventKind.Down, new Vector2(1.5f, 2f))], record.Events);
        // With no 'end' line the length is the last event's frame plus one, as frames count from
        // 0: an event on frame 7 needs 8 frames.
        Assert.Equal(8, record.Frames);
    }

    [Theory]
    [InlineData("", 1, "ends before its header")]
    [InlineData("# only a comment\n", 2, "ends before its header")]
    [InlineData("lumen-isles-output 1\n", 1, "not an input file")]
    [InlineData("lumen-isles-input 2\n", 1, "version '2'")]
    [InlineData("lumen-isles-input 1\n", 2, "before any frame")]
    [InlineData(Header + "x size 540 960\n", 2, "'x' is not a frame number")]
    [InlineData(Header + "-1 size 540 960\n", 2, "'-1' is not a frame number")]
    [InlineData(Header + "0\n", 2, "needs an event")]
    [InlineData(Header + "0 size 540 960\n3 jump 1 2\n", 3, "unknown event 'jump'")]
    [InlineData(Header + "0 size 540\n", 2, "'size' takes")]
    [InlineData(Header + "0 size 0 960\n", 2, "'size' takes")]
    [InlineData(Header + "0 size 540.5 960\n", 2, "'size' takes")]
    [InlineData(Header + "0 size 2147483647 2147483647\n", 2, "'size' takes a width and a height in whole pixels, from 1 to 16384")]
    [InlineData(Header + "0 size 540 16385\n", 2, "from 1 to 16384")]
    [InlineData(Header + "0 size 540 960\n1 move 32769 10\n", 3, "'move' takes x and y in pixels, from -32768 to 32768")]
    [InlineData(Header + "0 size 540 960\n1 down 10 -1e30\n", 3, "'down' takes x and y")]
    [InlineData(Header + "0 size 540 960\n1 up 10 Infinity\n", 3, "'up' takes x and y")]
    [InlineData(Header + "0 size 540 960\n2147483647 key Z down\n", 3, "'2147483647' is not a frame number (a whole number from 0 to 100000000)")]
    [InlineData(Header + "0 size 540 960\n100000001 end\n", 3, "is not a frame number")]
    [InlineData(Header + "0 size 540 960\n1 down 10\n", 3, "'down' takes x and y")]
    [InlineData(Header + "0 size 540 960\n1 move 10 ten\n", 3, "'move' takes x and y")]
    [InlineData(Header + "0 size 540 960\n1 up NaN 4\n", 3, "'up' takes x and y")]
    [InlineData(Header + "0 down 10 20\n", 2, "needs a 'size' line")]
    [InlineData(Header + "0 key Q down\n", 2, "unknown key 'Q'")]
    [InlineData(Header + "0 key None down\n", 2, "unknown key 'None'")]
    [InlineData(Header + "0 key 3 down\n", 2, "unknown key '3'")]
    [InlineData(Header + "0 key Z sideways\n", 2, "'key' takes a key name")]
    [InlineData(Header + "0 key Z\n", 2, "'key' takes a key name")]
    [InlineData(Header + "0 pad A down\n", 2, "unknown pad button 'A'")]
    [InlineData(Header + "0 pad None down\n", 2, "unknown pad button 'None'")]
    [InlineData(Header + "0 pad Enter down\n", 2, "unknown pad button 'Enter'")]
    [InlineData(Header + "0 pad RightFaceDown\n", 2, "'pad' takes a button name")]
    [InlineData(Header + "5 key Z down\n4 key Z up\n", 3, "frame 4 comes after frame 5")]
    [InlineData(Header + "5 key Z down\n5 end\n", 3, "after the last event's frame (5)")]
    [InlineData(Header + "0 end\n", 2, "at least one frame")]
    [InlineData(Header + "9 end now\n", 2, "'end' takes nothing more")]
    [InlineData(Header + "9 end\n\n# done\n10 key Z down\n", 5, "nothing may follow 'end' (line 2)")]
    public void A_line_the_game_cannot_take_is_refused_with_its_number(string text, int line, string reason)
    {
        var e = Assert.Throws<InputRecordException>(() => Read(text));
        Assert.Equal(line, e.Line);
        // The number is both a property and the start of the message, so the two must agree.
        Assert.StartsWith($"line {line}: ", e.Message, StringComparison.Ordinal);
        Assert.Contains(reason, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Frame_numbers_and_sizes_at_their_limits_are_read_and_count_without_overflowing()
    {
        var record = Read(Header + "0 size 16384 1\n0 move -32768 32768\n100000000 key Z down\n");
        // The last event sits on frame 100000000, so the run is one frame longer than the highest
        // frame number; that sum must still fit its type.
        Assert.Equal(InputRecord.MaxFrame + 1, record.Frames);
        Assert.Equal(InputEvent.Size(0, Screen.MaxSide, 1), record.Events[0]);
    }

    [Theory]
    [InlineData("a named pipe")]
    [InlineData("a device")]
    [InlineData("a folder")]
    public void An_input_file_that_is_not_a_regular_file_is_refused_before_it_is_opened(string kind)
    {
        // A fresh folder for each case keeps parallel or repeated runs from meeting each other's
        // pipe or link.
        string folder = Path.Combine(Path.GetTempPath(), "lumen-isles-tests", Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "input");
        Directory.CreateDirectory(folder);
        try
        {
            // Skip leaves by throwing, so it stands inside the try and the folder is still
            // deleted.
            if (!OperatingSystem.IsLinux() && kind != "a folder") Assert.Skip("pipes and devices are Linux's here");
            // The device is reached through a symbolic link, so the check has to look at what the
            // link leads to and not at the link itself.
            if (kind == "a folder") Directory.CreateDirectory(path);
            else if (kind == "a device") File.CreateSymbolicLink(path, "/dev/full");
            else Assert.True(MakeFifo(path), "mkfifo failed");
            // Opened, a pipe would block the read (and the game) until something writes to it.
            var read = Assert.Throws<IOException>(() => InputRecordReader.Load(path));
            Assert.StartsWith(kind, read.Message, StringComparison.Ordinal);
            // Recording to such a path is refused like reading from it, with the same opening
            // words.
            var write = Assert.Throws<IOException>(() => InputRecorder.Create(path));
            Assert.StartsWith(kind, write.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_recording_whose_writes_fail_stops_with_one_log_line_and_the_game_plays_on()
    {
        using var host = HeadlessHost.Create();
        // A disk that fills after the header and a few events.
        var disk = new FullDisk(room: 80);
        // With AutoFlush off, text reaches the disk only when the writer is flushed or its buffer
        // is full, so the failure can surface later than the event that caused it.
        using (var recorder = new InputRecorder(new StreamWriter(disk) { AutoFlush = false }, "run.txt"))
        {
            host.Recorder = recorder;
            // The pointer shifts by one pixel a frame, so every frame has a move to record; 30
            // such lines are far more than the 45 bytes left.
            for (int i = 0; i < 30; i++)
            {
                host.Move(new Vector2(10 + i, 500));
                host.Step();
            }
            // Asked while the recorder is still attached and undisposed: it must have stopped by
            // itself on the failed write, without the exception escaping from Step.
            Assert.False(recorder.Recording);
            host.Recorder = null;
        }

        // Single also proves that the later frames did not log the failure again.
        var error = Assert.Single(host.Engine.Log.Lines, l => l.Contains("recording", StringComparison.Ordinal));
        Assert.Contains("run.txt: it cannot be written (No space left on device); the recording stops at frame", error, StringComparison.Ordinal);
        // Closed is set by the stream's Dispose, so this shows the file is let go even after a
        // failed write. The bytes can still be read below, because MemoryStream.ToArray works
        // after disposal.
        Assert.True(disk.Closed);
        // What reached the disk reads back as a run that stopped short, but for a line cut in its middle.
        string written = System.Text.Encoding.UTF8.GetString(disk.ToArray());
        Assert.StartsWith(Header + "0 size 540 960\n", written, StringComparison.Ordinal);
        // An 'end' line would pass the shortened run off as a complete one.
        Assert.DoesNotContain(" end", written, StringComparison.Ordinal);
    }

    [Fact]
    public void The_recorder_writes_the_size_pointer_moves_button_edges_and_key_edges_the_game_saw()
    {
        using var host = HeadlessHost.Create();
        var text = new StringWriter();
        using (var recorder = new InputRecorder(text))
        {
            host.Recorder = recorder;
            host.Step();
            host.Move(new Vector2(10, 950));
            // Two frames but one line: the move is written on frame 1, and frame 2 has no change
            // to write. The drag therefore starts on frame 3.
            host.Step(2);
            // Takes four frames: down on 3, two moves on 4 and 5, up on 6. From the top of the
            // 960-pixel window, 900 becomes 60 and 880 becomes 80.
            host.Drag(new Vector2(100, 900), new Vector2(120, 880), steps: 2);
            // The pointer stays 880 above the bottom, but in a window 900 high that is 20 from the
            // top, so frame 7 gets a move line that no hand movement caused. The size goes first,
            // as positions after it are measured in the new window.
            host.Resize(600, 900);
            host.HoldKey(Key.LeftControl);
            // Z is released by the host on the next frame without a call here. Lines of one frame
            // do not follow the order of the calls: Z comes before LeftControl though it was
            // pressed second.
            host.PressKey(Key.Z);
            host.Step();
            host.ReleaseKey(Key.LeftControl);
            host.Step();
            // The pad's button is written as itself, never as the key it stands for.
            host.Engine.Input.PadKeys = [new PadKey(PadButton.RightFaceRight, Key.Escape)];
            host.HoldPad(PadButton.RightFaceRight);
            host.Step();
            host.ReleasePad(PadButton.RightFaceRight);
            host.Step();
            // Frames 0 to 10 were recorded, hence "11 end"; the five steps after detaching must
            // not add to that count.
            host.Recorder = null;
            host.Step(5);
        }

        // Pointer y counts from the top: 950 up from the bottom of a 960-pixel window is 10 down from its top.
        Assert.Equal(Header + """
            0 size 540 960
            0 move 0 960
            1 move 10 10
            3 down 100 60
            4 move 110 70
            5 move 120 80
            6 up 120 80
            7 size 600 900
            7 move 120 20
            7 key Z down
            7 key LeftControl down
            8 key Z up
            8 key LeftControl up
            9 pad RightFaceRight down
            10 pad RightFaceRight up
            11 end

            """.ReplaceLineEndings("\n"), text.ToString());
    }

    /// <summary>
    /// Runs the system's mkfifo command and waits for it, since ExitCode may be read only once the
    /// process has ended. The result is false if the command reports failure.
    /// </summary>
    private static bool MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
        return mkfifo.ExitCode == 0;
    }

    /// <summary>A disk with room for so many bytes: a write past them fails as a full disk does.</summary>
    private sealed class FullDisk(int room) : MemoryStream
    {
        public bool Closed { get; private set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            // Length is what the disk already holds. With room 80 and 70 held, a write of 20
            // stores 10 and then throws, which is how a line gets cut in its middle.
            int fits = Math.Min(count, Math.Max(0, room - (int)Length));
            base.Write(buffer, offset, fits);
            if (fits < count) throw new IOException("No space left on device");
        }

        /// <summary>
        /// Routed through the array overload so that both kinds of write draw on the same room.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer) => Write(buffer.ToArray(), 0, buffer.Length);

        protected override void Dispose(bool disposing)
        {
            Closed = true;
            base.Dispose(disposing);
        }
    }
}
