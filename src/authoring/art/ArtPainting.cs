namespace Velora.Authoring.Art;

/// <summary>
/// Every effect texture painted at once on the thread pool. One after another on the main thread they took about
/// 0.2 s of each start, between the window's opening and the first frame; begun while the window opens, they are
/// painted by the time the scene is built. The pixels are the painters' own, whichever thread paints them.
/// </summary>
public sealed class ArtPainting
{
    private readonly Dictionary<ArtName, Task<ArtImage>> paints;

    private ArtPainting(Dictionary<ArtName, Task<ArtImage>> paints) => this.paints = paints;

    public static ArtPainting Start() =>
        new(Enum.GetValues<ArtName>().ToDictionary(name => name, name => Task.Run(() => ArtCatalogue.Paint(name))));

    /// <summary>The texture of <paramref name="name"/>, once it is painted; a painter's failure is thrown here, as painting it here would.</summary>
    public ArtImage Get(ArtName name) => paints[name].GetAwaiter().GetResult();
}
