/*
 * Composes the authored scene from the default authoring data into a new TestWorld and forwards
 * the parts tests use most. The world must exist first because the builder fills its scene, and
 * starting comes last so that the scene starts fully composed.
 */
using Velora.Authoring;
using Velora.Platform.Prefs;
using Velora.Platform.Recording;
using Velora.Platform.Requests;

namespace Velora.Tests.Support;

/// <summary>The authored composition scene on a <see cref="TestWorld"/>, started with a fake host.</summary>
public sealed class Studio : IDisposable
{
    public Studio(FakeHost? host = null, IPreferenceStore? prefs = null, IFileRequests? requests = null, bool start = true,
        IRecordingBackend? recording = null)
    {
        World = new TestWorld(host, prefs, requests: requests, recording: recording);
        Composed = SceneBuilder.Build(World.Scene, AuthoringData.Load(AuthoringData.DefaultDirectory));
        // With start false a test can still change the composed scene, and then has to call
        // World.Start itself.
        if (start) World.Start();
    }

    public TestWorld World { get; }
    public ComposedScene Composed { get; }
    public UIManager Controller => Composed.Controller;
    public TalkToAndroid Bridge => Composed.Bridge;
    public FakeHost Host => World.Host;
    public IPreferenceStore Prefs => World.Prefs;

    /// <summary>The ids of the effects on the visible layer.</summary>
    public int[] VisibleEffects() =>
        Controller.allEffects.Select((e, i) => (e, i)).Where(x => x.e.Object.Layer == 0).Select(x => x.i).ToArray();

    public void Dispose() => World.Dispose();
}
