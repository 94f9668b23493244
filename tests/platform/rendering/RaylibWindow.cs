using System.Collections.Concurrent;
using Velora.Platform.Logging;
using Velora.Platform.Rendering;
using Velora.Tests.Support;

namespace Velora.Tests.Platform.Rendering;

/// <summary>
/// Owns the one raylib window a test process may have, on a thread of its own (a GL context belongs to the
/// thread that made it). Every test that needs a window joins <see cref="RaylibWindowCollection"/> and runs
/// its GPU work through <see cref="Run{T}"/>.
/// </summary>
public sealed class RaylibWindowFixture : IDisposable
{
    public const int Width = 600;
    public const int Height = 800;

    private readonly BlockingCollection<Action> work = [];
    private readonly Thread thread;
    private RaylibRenderer? renderer;
    private Exception? openFailure;

    public RaylibWindowFixture()
    {
        thread = new Thread(Loop) { IsBackground = true, Name = "Velora test window" };
        thread.Start();
    }

    public MemoryLog Log { get; } = new();

    /// <summary>Runs <paramref name="action"/> on the window's thread with its renderer and returns its result.</summary>
    public T Run<T>(Func<RaylibRenderer, T> action)
    {
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        work.Add(() =>
        {
            try
            {
                // Wider than 9:16, so the canvas has bars left and right.
                renderer ??= openFailure == null ? Open() : throw openFailure;
                done.SetResult(action(renderer));
            }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    private RaylibRenderer Open()
    {
        try { return new RaylibRenderer(RepositoryFiles.Font, Log, new RaylibWindowOptions { Width = Width, Height = Height, VSync = false }); }
        catch (Exception e) { openFailure = e; throw; }
    }

    private void Loop()
    {
        foreach (var action in work.GetConsumingEnumerable()) action();
        renderer?.Dispose();
    }

    public void Dispose()
    {
        work.CompleteAdding();
        thread.Join();
        work.Dispose();
    }
}

[CollectionDefinition(Name)]
public sealed class RaylibWindowCollection : ICollectionFixture<RaylibWindowFixture>
{
    public const string Name = "Raylib window";
}

/// <summary>A test that needs a screen; skipped, saying why, where DISPLAY is not set.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = TestEnvironment.Missing(Need.Display);
}

/// <summary>A theory that needs a screen; skipped as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = TestEnvironment.Missing(Need.Display);
}

/// <summary>Files of the repository the tests use.</summary>
internal static class RepositoryFiles
{
    public static string Root { get; } = FindRoot();

    public static string Font => Path.Combine(Root, "assets", "fonts", "DejaVuSans.ttf");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Velora.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException($"No Velora.slnx above {AppContext.BaseDirectory}.");
    }
}
