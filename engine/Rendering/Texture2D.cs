namespace Nestling.Engine;

/// <summary>
/// Pixels in memory: RGBA, 8 bits each, straight alpha, first row at the top.
/// The backend uploads them (premultiplied) and keeps its GPU texture in <see cref="BackendHandle"/>.
///
/// A large picture read from a file is decoded only when its pixels are first wanted: the backend asks for
/// that on a worker (<see cref="BeginLoad"/>) the first time the picture is drawn, and draws it once it is
/// ready; code that reads <see cref="Pixels"/> gets them at once (decoded on the spot if need be).
/// </summary>
public sealed class Texture2D
{
    private static int s_pendingLoads;

    private readonly object _gate = new();
    private readonly Func<byte[]>? _source;
    private byte[]? _pixels;
    private Task? _loading;
    private bool _readByCode;

    public Texture2D(int width, int height, byte[]? rgba = null, string name = "")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _pixels = rgba ?? new byte[width * height * 4];
        if (_pixels.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size", nameof(rgba));
        Name = name;
    }

    /// <summary>A picture of a known size whose pixels <paramref name="source"/> makes when first wanted
    /// (on any thread; it must not throw, and must give width x height x 4 bytes).</summary>
    internal Texture2D(int width, int height, Func<byte[]> source, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        Width = width;
        Height = height;
        _source = source;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixels (decoded now if they were not yet).</summary>
    public byte[] Pixels
    {
        get
        {
            _readByCode = true;
            return PixelsForUpload();
        }
    }

    public string Name { get; set; }
    /// <summary>Bumped when pixels change so the backend re-uploads.</summary>
    public int Version { get; private set; }
    public object? BackendHandle { get; set; }

    /// <summary>False while a picture read lazily is not decoded yet.</summary>
    public bool IsLoaded => Volatile.Read(ref _pixels) is not null;

    /// <summary>Pictures being decoded on workers now (a screenshot waits for them).</summary>
    public static int PendingLoads => Volatile.Read(ref s_pendingLoads);

    /// <summary>Starts decoding on a worker unless the pixels are there or on their way; true when they are there.</summary>
    public bool BeginLoad()
    {
        if (IsLoaded) return true;
        lock (_gate)
        {
            if (_pixels is not null) return true;
            if (_loading is not null) return false;
            Interlocked.Increment(ref s_pendingLoads);
            _loading = Task.Run(() =>
            {
                try { Interlocked.CompareExchange(ref _pixels, _source!(), null); }
                finally { Interlocked.Decrement(ref s_pendingLoads); }
            });
            return false;
        }
    }

    /// <summary>The pixels for the backend's upload: unlike <see cref="Pixels"/> this does not count as code
    /// reading them, so a picture only ever drawn may let them go after its upload.</summary>
    internal byte[] PixelsForUpload()
    {
        var p = Volatile.Read(ref _pixels);
        if (p is not null) return p;
        Task? loading;
        lock (_gate) loading = _loading;
        if (loading is not null) loading.GetAwaiter().GetResult();
        else Interlocked.CompareExchange(ref _pixels, _source!(), null);
        return _pixels!;
    }

    /// <summary>True when the pixels can be made again from the file and no code has read them: the backend
    /// may then drop them once they are on the GPU, so a picture is not kept twice.</summary>
    internal bool CanReleasePixels => _source is not null && !_readByCode;

    /// <summary>Drops the decoded pixels of a picture that can make them again (see <see cref="CanReleasePixels"/>).</summary>
    internal void ReleasePixels()
    {
        if (!CanReleasePixels) return;
        lock (_gate)
        {
            _loading = null;
            _pixels = null;
        }
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void MarkChanged() => Version++;

    /// <summary>A 1x1 white texture for solid fills.</summary>
    public static Texture2D White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
