namespace LumenIsles.Platform;

/// <summary>
/// A short silent film: frames of RGBA pixels (8 bits a channel, rows from the top) at a frame rate, held in
/// memory or read from an animated GIF file.
/// </summary>
public sealed class VideoClip
{
    private readonly byte[][]? _frames;
    private readonly string? _path;
    private readonly int _width;
    private readonly int _height;
    private readonly float _frameRate;
    private GifFrames? _gif;

    public VideoClip(string name, int width, int height, float frameRate, byte[][] frames)
    {
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0 || frameRate <= 0f || frames.Length == 0)
            throw new ArgumentException($"video '{name}' needs a size, a frame rate and at least one frame");
        foreach (var f in frames)
            if (f.Length != width * height * 4) throw new ArgumentException($"video '{name}': a frame is not {width}×{height} RGBA");
        Name = name;
        _width = width;
        _height = height;
        _frameRate = frameRate;
        _frames = frames;
    }

    private VideoClip(string name, string? path, GifFrames? gif)
    {
        Name = name;
        _path = path;
        _gif = gif;
    }

    public string Name { get; }

    public int Width => Gif?.Width ?? _width;

    public int Height => Gif?.Height ?? _height;

    /// <summary>Frames a second; a GIF's comes from its frames' delay.</summary>
    public float FrameRate => Gif?.FrameRate ?? _frameRate;

    public int FrameCount => Gif?.FrameCount ?? _frames!.Length;

    /// <summary>Seconds from the first frame to the end of the last.</summary>
    public float Length => FrameCount / FrameRate;

    /// <summary>
    /// An animated GIF file, read the first time the clip is asked about, so that a scene can hold clips it may
    /// never play. A file that is missing or not a GIF fails there.
    /// </summary>
    public static VideoClip FromGifFile(string path) => new(Path.GetFileNameWithoutExtension(path), path, null);

    /// <summary>An animated GIF held in memory; its layout is checked now.</summary>
    public static VideoClip FromGif(string name, byte[] data) => new(name, null, new GifFrames(name, data));

    /// <summary>
    /// The pixels of frame <paramref name="index"/>. A GIF's frames are decoded in turn into one picture, so
    /// the pixels are good until the next call, and going back to an earlier frame decodes from the first.
    /// </summary>
    public ReadOnlySpan<byte> Frame(int index) => Gif is { } gif ? gif.Frame(index) : _frames![index];

    private GifFrames? Gif
    {
        get
        {
            if (_gif is null && _path is not null) _gif = new GifFrames(Name, File.ReadAllBytes(_path));
            return _gif;
        }
    }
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
        // A new clip's first frame is a new picture even where the old clip also showed its first.
        _frame = -1;
        Show(0);
    }

    /// <summary>Stops; the picture keeps the frame it shows.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Empties the picture so that no old frame shows.</summary>
    public void Release() => Show(-1);

    protected internal override void OnEnable() => Engine.Renderables.Videos.Add(this);

    protected internal override void OnDisable() => Engine.Renderables.Videos.Remove(this);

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
