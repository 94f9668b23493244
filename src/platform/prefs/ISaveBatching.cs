namespace Velora.Platform.Prefs;

/// <summary>
/// A store whose saves are costly (a durable write each) and can be gathered: within a batch, <c>Save</c> only
/// notes that a save is due, and the end of the batch makes one save of everything written in it.
/// </summary>
public interface ISaveBatching
{
    /// <summary>
    /// Starts a batch, ended by disposing the result; batches may nest, the outermost end saves. A save that fails
    /// at the end is logged and its writes stay pending for the next save, since no operation is left to fail.
    /// </summary>
    IDisposable BatchSaves();
}
