using System.Diagnostics;

namespace Velora.Tests.Support;

/// <summary>What a test needs from the machine beyond .NET itself.</summary>
[Flags]
public enum Need
{
    Display = 1,
    /// <summary>xdotool, to move the real pointer and type.</summary>
    Xdotool = 2,
    /// <summary>Xvfb, for a screen of the test's own.</summary>
    Xvfb = 4,
    /// <summary>A sound server that answers (PulseAudio or one speaking its protocol).</summary>
    SoundServer = 8,
    /// <summary>Mounting a small tmpfs (root in a system that allows it).</summary>
    Mounting = 16,
    /// <summary>Root, to install and remove a Debian package (CI's machine is root and throwaway).</summary>
    Root = 32,
    /// <summary>The Debian fonts the words on the video are set in (scripts/setup.sh installs them).</summary>
    WordFonts = 64,
    /// <summary>dbus-daemon, for a session bus of the test's own.</summary>
    SessionBus = 128,
    /// <summary>A desktop portal with a file chooser (xdg-desktop-portal and a backend), started on that bus.</summary>
    Portal = 256,
}

/// <summary>
/// Whether the machine has what a test needs, probed once a process. A skip reason starts with
/// <see cref="MissingPrefix"/>: ./test fails a CI run (CI=true) where one names a display, xdotool or a sound server.
/// </summary>
public static class TestEnvironment
{
    public const string MissingPrefix = "Missing ";

    private static readonly Lazy<bool> soundServer = new(() => Answers("pactl", "info"));
    private static readonly Lazy<bool> mounting = new(CanMount);

    /// <summary>Why a test needing <paramref name="needs"/> cannot run here, or null when it can.</summary>
    public static string? Missing(Need needs)
    {
        if (needs.HasFlag(Need.Display) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            return MissingPrefix + "display: DISPLAY is not set (./test starts Xvfb).";
        if (needs.HasFlag(Need.Xdotool) && !OnPath("xdotool"))
            return MissingPrefix + "xdotool: it is not installed (scripts/setup.sh installs it).";
        if (needs.HasFlag(Need.Xvfb) && !OnPath("Xvfb"))
            return MissingPrefix + "display: Xvfb is not installed (scripts/setup.sh installs it).";
        if (needs.HasFlag(Need.SoundServer) && !soundServer.Value)
            return MissingPrefix + "sound server: pactl info gets no answer (./test starts PulseAudio).";
        if (needs.HasFlag(Need.SessionBus) && !OnPath("dbus-daemon"))
            return MissingPrefix + "session bus: dbus-daemon is not installed (scripts/setup.sh installs it).";
        if (needs.HasFlag(Need.Portal) && !(File.Exists("/usr/libexec/xdg-desktop-portal") && File.Exists("/usr/libexec/xdg-desktop-portal-gtk")))
            return "No desktop portal: xdg-desktop-portal and xdg-desktop-portal-gtk are not installed.";
        if (needs.HasFlag(Need.Mounting) && !mounting.Value)
            return MissingPrefix + "mount: a tmpfs cannot be mounted here (it takes root).";
        if (needs.HasFlag(Need.Root) && !Environment.IsPrivilegedProcess)
            return MissingPrefix + "root: the test installs and removes a Debian package.";
        if (needs.HasFlag(Need.WordFonts) && WordFonts.Missing() is { } font)
            return MissingPrefix + $"font: {font} is not installed (scripts/setup.sh installs it).";
        return null;
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, program)));

    private static bool CanMount()
    {
        var folder = Directory.CreateTempSubdirectory("velora-mount-probe-").FullName;
        try
        {
            if (!Answers("mount", "-t", "tmpfs", "-o", "size=16k", "tmpfs", folder)) return false;
            Answers("umount", folder);
            return true;
        }
        finally { Directory.Delete(folder); }
    }

    private static bool Answers(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            // A shared sound server on a loaded machine may be slow to answer; one that never does is missing.
            if (!p.WaitForExit(Patience.Long)) { p.Kill(); return false; }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A test that runs only where the machine has what it needs, and otherwise is skipped saying what is missing.</summary>
public sealed class NeedsFactAttribute : FactAttribute
{
    public NeedsFactAttribute(Need needs) => Skip = TestEnvironment.Missing(needs);
}

/// <summary>A theory skipped as <see cref="NeedsFactAttribute"/> is.</summary>
public sealed class NeedsTheoryAttribute : TheoryAttribute
{
    public NeedsTheoryAttribute(Need needs) => Skip = TestEnvironment.Missing(needs);
}
