namespace Velora.Platform.Host;

/// <summary>The way to the program that hosts the scene: its current activity and whether we run inside the authoring tool.</summary>
public interface IHostBridge
{
    /// <summary>True in the authoring environment, where no host drives the scene.</summary>
    bool IsAuthoringEnvironment { get; }

    /// <summary>The host's current activity, fetched afresh for every call; throws when it cannot be reached.</summary>
    IHostActivity GetCurrentActivity();
}

/// <summary>The host's activity: the intent that started it and its void one-string methods.</summary>
public interface IHostActivity
{
    IHostIntent GetIntent();

    /// <summary>Calls a host method that takes one string; throws when the call fails.</summary>
    void Call(string method, string argument);
}

public interface IHostIntent
{
    bool HasExtra(string key);
    IHostExtras GetExtras();
}

public interface IHostExtras
{
    /// <summary>The extra's text, or none when absent.</summary>
    string? GetString(string key);
}
