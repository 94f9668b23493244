namespace Velora.Desktop.Studio;

/// <summary>
/// Turns the scene's composition into another one through the host commands a person's own changes send, so the
/// store and an export follow: one command for each of the song, picture, effect, theme, backdrop, watermark and its place, frame,
/// overlay and words that differs, and for the stickers a placement each, or their removal and re-creation one at a time
/// (a sticker's number is given when its picture has loaded). Ticked once a frame on the main thread.
/// </summary>
public sealed class CompositionChange
{
    /// <summary>How long a sticker's picture may take to load, in scene seconds, before the change goes on without it.</summary>
    private const double LoadPatience = 10;

    /// <summary>
    /// Scene seconds after the last command before a change counts as done: long enough for what the scene stores
    /// a little later (a launch's effect after 0.15 s, the stickers' renumbering 0.5 s after a removal).
    /// </summary>
    private const double Settle = 0.8;

    private readonly StudioCommands commands;
    private readonly Queue<Step> steps = new();
    private double? waitingSince;
    private double? lastSent;
    private double now;

    /// <summary>Busy at first, while the studio's opening commands land.</summary>
    public CompositionChange(StudioCommands commands) => this.commands = commands;

    /// <summary>Steps are still to be sent: a sticker's picture is loading.</summary>
    public bool Sending => steps.Count > 0;

    /// <summary>Something is still being sent or settling; what the store shows meanwhile is not a change of the person's.</summary>
    public bool Busy => Sending || lastSent is not { } sent || now - sent < Settle;

    /// <summary>Starts changing the scene from <paramref name="current"/> (the store's) to <paramref name="target"/>.</summary>
    public void Start(Composition target, Composition current, IReadOnlyList<LiveSticker> live, EffectCatalogue effects, Action<bool> setWatermarkShown)
    {
        steps.Clear();
        lastSent = now;
        Send(nameof(TalkToAndroid.SetSong), target.Song, current.Song);
        Send(nameof(TalkToAndroid.SetImage), target.Picture, current.Picture);
        if (target.EffectId != current.EffectId && int.TryParse(target.EffectId, out var id) && effects.ById(id) is { } effect)
            commands.ToBridge(nameof(TalkToAndroid.SelectEffect), effect.Name);
        Send(nameof(TalkToAndroid.SelectTheme), target.Theme, current.Theme);
        if (target.Backdrop != current.Backdrop) commands.ToBridge(nameof(TalkToAndroid.SetBackdrop), target.Backdrop);
        Send(nameof(TalkToAndroid.SetWatermark), target.Watermark, current.Watermark);
        Send(nameof(TalkToAndroid.SetWatermarkPlace), target.WatermarkPlace, current.WatermarkPlace);
        if (target.Frame != current.Frame) commands.ToBridge(nameof(TalkToAndroid.ShowFrame), target.Frame);
        if (target.Overlay != current.Overlay) commands.ToBridge(nameof(TalkToAndroid.ShowOverlay), target.Overlay);
        if (target.WatermarkShown != current.WatermarkShown) setWatermarkShown(target.WatermarkShown);
        if (target.Words != current.Words) commands.ToWords(nameof(WordsLayer.SetWords), target.Words);
        PlanStickers(target.Stickers, live);
    }

    /// <summary>
    /// Takes the next steps the scene is ready for, at scene time <paramref name="time"/>. While files are
    /// <paramref name="loading"/> the change goes on settling: a song or picture is stored once it has loaded.
    /// </summary>
    public void Tick(IReadOnlyList<LiveSticker> live, double time, bool loading)
    {
        now = time;
        lastSent ??= time;
        if (loading && Busy) lastSent = time;
        while (steps.TryPeek(out var step))
        {
            if (step.Ready?.Invoke(live) == false)
            {
                waitingSince ??= time;
                if (time - waitingSince < LoadPatience) break;
            }
            waitingSince = null;
            steps.Dequeue();
            step.Send?.Invoke(live);
            lastSent = time;
        }
    }

    private void Send(string operation, string? target, string? current)
    {
        if (target != null && target != current) commands.ToBridge(operation, target);
    }

    private void PlanStickers(IReadOnlyList<StickerEntry> target, IReadOnlyList<LiveSticker> live)
    {
        var livePaths = live.Select(s => s.Path).ToArray();
        var kept = target.Count <= live.Count && target.Select(t => t.Path).SequenceEqual(livePaths.Take(target.Count));
        if (!kept)
        {
            // A sticker taken away in the middle or others in its place: all are made again, in order.
            foreach (var sticker in live) Remove(sticker.Number);
            steps.Enqueue(new Step(l => l.Count == 0, null));
            foreach (var entry in target)
            {
                var before = -1;
                steps.Enqueue(new Step(null, l =>
                {
                    before = l.Count;
                    commands.ToBridge(nameof(TalkToAndroid.ShowSticker), entry.Path);
                }));
                steps.Enqueue(new Step(l => l.Count > before, l =>
                {
                    if (l.Count > before) commands.ToController(nameof(UIManager.PlaceSticker), entry.Placement(l.Max(s => s.Number)));
                }));
            }
            return;
        }
        // Those beyond the target's go, the newest first; the rest are put back where the target had them.
        foreach (var sticker in live.Skip(target.Count).Reverse()) Remove(sticker.Number);
        for (var i = 0; i < target.Count; i++)
            if (!target[i].SamePlace(live[i].Place))
                commands.ToController(nameof(UIManager.PlaceSticker), target[i].Placement(live[i].Number));
    }

    private void Remove(int number) => commands.ToController(nameof(UIManager.RemoveCurrentSticker), StoredValues.FormatInt(number));

    /// <summary>A step waits until the scene is <see cref="Ready"/>, then sends what it sends.</summary>
    private sealed record Step(Func<IReadOnlyList<LiveSticker>, bool>? Ready, Action<IReadOnlyList<LiveSticker>>? Send);
}
