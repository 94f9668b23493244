namespace Velora.Artwork.Measure;

/// <summary>
/// What one effect does, measured on the renderer's own pixels.
/// </summary>
/// <param name="KickPunch">Over a black picture, how much brighter or fuller (whichever is more) the frames of the
/// 150 ms after a kick are than those of the 200 ms before the next, as a fraction (0.1 is 10 % more).</param>
/// <param name="BrightChanged">Over a bright photo, the share of the frame that the effect changes.</param>
/// <param name="GreyShare">Of that change, the share that turns the photo darker and greyer.</param>
/// <param name="FaceShare">The share of the middle third of the frame (both ways) that the effect changes, over the bright photo.</param>
/// <param name="BarsShare">Over a black 3:4 picture letterboxed in the frame, the share of the effect's change that falls in the bars above and below it.</param>
/// <param name="LetterboxFullness">Over that 3:4 picture, how full of the effect's light the picture's own rectangle
/// is, as a share of how full the whole frame is over a black 9:16 picture: near 1 when the effect keeps its density
/// on a photo of that shape, low when its elements fell in the bars.</param>
/// <param name="CpuMsPerFrame">Processor time of one whole frame with the effect shown, over the bright photo, in ms.</param>
public sealed record EffectMeasure(string Name, double KickPunch, double BrightChanged, double GreyShare, double FaceShare, double BarsShare, double LetterboxFullness, double CpuMsPerFrame);
