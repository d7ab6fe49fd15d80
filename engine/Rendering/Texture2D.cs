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
    // the pixels held were premultiplied on the worker that decoded them, for a picture only ever drawn
    private bool _premultiplied;
    // what the pixels' alpha was found to be as they were last premultiplied: 0 not known, 1 every pixel
    // opaque, 2 some not
    private int _opacity;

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
            // read by code before and held straight: the common case, without the locks
            if (Volatile.Read(ref _readByCode) && Volatile.Read(ref _pixels) is { } held && !Volatile.Read(ref _premultiplied)) return held;
            Task? loading;
            lock (_gate)
            {
                _readByCode = true;
                loading = _loading;
            }
            // a decoding under way sees the flag and leaves its pixels straight; one that finished may
            // have premultiplied them for the GPU: code reads the straight pixels, decoded again
            loading?.GetAwaiter().GetResult();
            lock (_gate)
            {
                if (_premultiplied)
                {
                    _loading = null;
                    _premultiplied = false;
                    _pixels = null;
                }
            }
            return PixelsForUpload(out _);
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
                try
                {
                    var decoded = _source!();
                    lock (_gate)
                    {
                        if (_pixels is not null) return;
                        // a picture no code has read goes to the GPU premultiplied: do that here, off the
                        // main thread, rather than in the frame that uploads it
                        if (!_readByCode)
                        {
                            MarkOpaque(Premultiply(decoded, decoded));
                            _premultiplied = true;
                        }
                        _pixels = decoded;
                    }
                }
                finally { Interlocked.Decrement(ref s_pendingLoads); }
            });
            return false;
        }
    }

    /// <summary>The pixels for the backend's upload: unlike <see cref="Pixels"/> this does not count as code
    /// reading them, so a picture only ever drawn may let them go after its upload.
    /// <paramref name="premultiplied"/> says they are premultiplied already (straight alpha otherwise).</summary>
    internal byte[] PixelsForUpload(out bool premultiplied)
    {
        Task? loading;
        lock (_gate)
        {
            if (_pixels is { } p)
            {
                premultiplied = _premultiplied;
                return p;
            }
            loading = _loading;
        }
        if (loading is not null) loading.GetAwaiter().GetResult();
        else
        {
            var decoded = _source!();
            lock (_gate) _pixels ??= decoded;
        }
        lock (_gate)
        {
            premultiplied = _premultiplied;
            return _pixels!;
        }
    }

    /// <summary>
    /// True when the pixels as last sent to the GPU were all opaque, so that a quad of it at full alpha
    /// hides what lies under it. False when some were not, or while that is not known (not uploaded yet,
    /// or changed since).
    /// </summary>
    public bool IsKnownOpaque => Volatile.Read(ref _opacity) == 1;

    /// <summary>What <see cref="Premultiply"/> found of the pixels' alpha as they went to the GPU.</summary>
    internal void MarkOpaque(bool opaque) => Volatile.Write(ref _opacity, opaque ? 1 : 2);

    /// <summary>
    /// Lets go of a picture read from a file that no code has read, and that will not be shown for a
    /// while: its pixels and its GPU copy (the backend's handle is disposed). Drawn again it is read again,
    /// as on its first draw. Main thread only (the GPU copy is the window's); false, with nothing done,
    /// for a texture that cannot be read again.
    /// </summary>
    public bool Unload()
    {
        if (!CanReleasePixels) return false;
        var handle = BackendHandle;
        BackendHandle = null;
        (handle as IDisposable)?.Dispose();
        ReleasePixels();
        Volatile.Write(ref _opacity, 0);
        return true;
    }

    /// <summary>Straight-alpha RGBA to premultiplied RGBA, rounding to nearest (may be the same span);
    /// true when every pixel was opaque.</summary>
    public static bool Premultiply(ReadOnlySpan<byte> straight, Span<byte> premultiplied)
    {
        bool opaque = true;
        for (int i = 0; i + 3 < straight.Length; i += 4)
        {
            int a = straight[i + 3];
            if (a == 255)
            {
                premultiplied[i] = straight[i];
                premultiplied[i + 1] = straight[i + 1];
                premultiplied[i + 2] = straight[i + 2];
                premultiplied[i + 3] = 255;
                continue;
            }
            opaque = false;
            premultiplied[i] = (byte)((straight[i] * a + 127) / 255);
            premultiplied[i + 1] = (byte)((straight[i + 1] * a + 127) / 255);
            premultiplied[i + 2] = (byte)((straight[i + 2] * a + 127) / 255);
            premultiplied[i + 3] = (byte)a;
        }
        return opaque;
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
            _premultiplied = false;
        }
    }

    public Color GetPixel(int x, int y)
    {
        var pixels = Pixels;
        int i = (y * Width + x) * 4;
        return Color.FromBytes(pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]);
    }

    public void MarkChanged()
    {
        Version++;
        Volatile.Write(ref _opacity, 0);
    }

    /// <summary>A 1x1 white texture for solid fills.</summary>
    public static Texture2D White { get; } = new(1, 1, [255, 255, 255, 255], "white");
}
