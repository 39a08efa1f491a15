using System.Collections.Concurrent;
using FieldTrip.Desktop.Rendering;
using Raylib_cs;

namespace FieldTrip.Desktop.Tests.Gpu;

/// <summary>
/// One hidden window for all GPU tests, with its GL context on a thread of its own: GL calls must
/// come from the thread that made the context, and xunit runs tests on whichever thread it likes.
/// </summary>
public sealed class GpuFixture : IDisposable
{
    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread? _thread;
    private readonly TaskCompletionSource<string?> _ready = new();

    public GpuFixture()
    {
        if (!FieldTrip.Desktop.Window.DisplayCheck.HasDisplay()) return;
        _thread = new Thread(Loop) { IsBackground = true, Name = "gl" };
        _thread.Start();
        var failure = _ready.Task.GetAwaiter().GetResult();
        if (failure is not null) throw new InvalidOperationException(failure);
    }

    public int MaxTextureSize { get; private set; }

    private void Loop()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(320, 180, "fieldtrip tests");
        if (!Raylib.IsWindowReady())
        {
            _ready.SetResult("The test window did not open.");
            return;
        }
        MaxTextureSize = GlInfo.MaxTextureSize();
        _ready.SetResult(null);
        foreach (var job in _work.GetConsumingEnumerable()) job();
        Raylib.CloseWindow();
    }

    /// <summary>Runs <paramref name="work"/> on the GL thread and returns its result (or rethrows).</summary>
    public T Run<T>(Func<T> work)
    {
        var done = new TaskCompletionSource<T>();
        _work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    /// <summary>Draws into an offscreen target of the given size and reads it back, top row first.</summary>
    public Color[,] Render(int width, int height, Action draw) => Run(() =>
    {
        var target = Raylib.LoadRenderTexture(width, height);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Color.Black);
        draw();
        Raylib.EndTextureMode();
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        var pixels = new Color[width, height];
        for (var y = 0; y < height; y++)
            for (var x = 0; x < width; x++) pixels[x, y] = Raylib.GetImageColor(image, x, y);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return pixels;
    });

    public void Dispose()
    {
        _work.CompleteAdding();
        _thread?.Join(5000);
    }
}
