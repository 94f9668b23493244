/*
 * Runs each painter in StickerArt.All and encodes its raw pixels as a PNG named after the sticker,
 * overwriting any earlier file of that name.
 */
#:project ../src/authoring/Velora.Authoring.csproj
// Draws the sticker library into the folder given (assets/stickers), one PNG a sticker: scripts/make-stickers.sh.
using SkiaSharp;
using Velora.Authoring.Art;

var folder = args.Length == 1 ? args[0] : throw new ArgumentException("usage: make-stickers.cs FOLDER");
Directory.CreateDirectory(folder);
foreach (var (name, paint) in StickerArt.All)
{
    var art = paint();
    var path = Path.Combine(folder, name + ".png");
    using var bitmap = new SKBitmap(new SKImageInfo(art.Width, art.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
    // One block copy with no row handling, so art.Rgba must hold Width × Height × 4 unpadded bytes
    // in RGBA order.
    System.Runtime.InteropServices.Marshal.Copy(art.Rgba, 0, bitmap.GetPixels(), art.Rgba.Length);
    using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
    File.WriteAllBytes(path, data.ToArray());
    Console.Error.WriteLine(path);
}
