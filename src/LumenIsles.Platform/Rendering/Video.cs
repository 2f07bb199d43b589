namespace LumenIsles.Platform;

/// <summary>A short silent film: frames of RGBA pixels (8 bits a channel, rows from the top) at a frame rate.</summary>
public sealed class VideoClip
{
    private readonly byte[][] _frames;

    public VideoClip(string name, int width, int height, float frameRate, byte[][] frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0 || frameRate <= 0f || frames.Length == 0)
            throw new ArgumentException($"video '{name}' needs a size, a frame rate and at least one frame");
        foreach (var f in frames)
            if (f.Length != width * height * 4) throw new ArgumentException($"video '{name}': a frame is not {width}×{height} RGBA");
        Name = name;
        Width = width;
        Height = height;
        FrameRate = frameRate;
        _frames = frames;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public float FrameRate { get; }

    public int FrameCount => _frames.Length;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Length => _frames.Length / FrameRate;

    public ReadOnlySpan<byte> Frame(int index) => _frames[index];
}

/// <summary>
/// Plays a clip in game time into a render texture that an image shows. The renderer copies
/// <see cref="CurrentFrame"/> into <see cref="TargetTexture"/> whenever <see cref="FrameVersion"/> changes, and
/// clears the texture when there is no frame to show.
/// </summary>
public sealed class VideoPlayer : Component
{
    public VideoClip? Clip;
    public RenderTexture? TargetTexture;
    public bool IsLooping;
    public bool PlayOnStart;
    private float _time;
    private int _frame = -1;

    public bool IsPlaying { get; private set; }

    /// <summary>Seconds played of the current clip.</summary>
    public float Time => _time;

    /// <summary>The frame shown, or -1 when the picture is empty.</summary>
    public int FrameIndex => _frame;

    /// <summary>Changes whenever the picture changes.</summary>
    public int FrameVersion { get; private set; }

    /// <summary>The pixels to show, empty when the picture is empty.</summary>
    public ReadOnlySpan<byte> CurrentFrame => Clip is { } clip && _frame >= 0 ? clip.Frame(_frame) : default;

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
        if (Clip is null) return;
        _time = 0f;
        IsPlaying = true;
        Show(0);
    }

    /// <summary>Stops; the picture keeps the frame it shows.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Empties the picture so that no old frame shows.</summary>
    public void Release() => Show(-1);

    protected internal override void OnStart()
    {
        if (PlayOnStart) Play();
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying || Clip is not { } clip) return;
        _time += Engine.Time.DeltaTime;
        int index = (int)(_time * clip.FrameRate);
        if (index >= clip.FrameCount)
        {
            if (IsLooping)
            {
                _time %= clip.Length;
                index = Math.Min((int)(_time * clip.FrameRate), clip.FrameCount - 1);
            }
            else
            {
                IsPlaying = false;
                index = clip.FrameCount - 1;
            }
        }
        Show(index);
    }

    private void Show(int index)
    {
        if (index == _frame) return;
        _frame = index;
        FrameVersion++;
    }
}
