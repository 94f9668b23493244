namespace Velora.Tests.Support;

/// <summary>A test that installs on the machine (a Debian package): it runs as root only, as on CI's throwaway machine.</summary>
public sealed class RootFactAttribute : FactAttribute
{
    public RootFactAttribute()
    {
        if (!Environment.IsPrivilegedProcess) Skip = "Not root: this test installs and removes a Debian package (CI runs as root).";
    }
}
