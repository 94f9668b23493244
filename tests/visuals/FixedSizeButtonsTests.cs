using System.Numerics;
using Velora.Tests.Support;

namespace Velora.Tests.Visuals;

public class FixedSizeButtonsTests
{
    [Theory]
    [InlineData(2, 2, 2, 0.75f, 0.75f, 0.75f)]    // 0.5 is raised to the lower limit on all axes
    [InlineData(1, 4, 1, 1f, 0.25f, 1f)]          // only x is tested against the limits
    [InlineData(0, 1, 1, 1.5f, 1.5f, 1.5f)]       // 1 / 0 is infinite: the upper limit
    [InlineData(-1, 1, 1, 0.75f, 0.75f, 0.75f)]   // a mirrored parent does not mirror the control
    [InlineData(1.25f, 1.25f, 1, 0.8f, 0.8f, 1f)] // within the limits the parent's scale is undone
    public void The_control_undoes_its_parents_scale_within_limits(float px, float py, float pz, float x, float y, float z)
    {
        using var world = new TestWorld();
        var parent = world.Scene.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(px, py, pz);
        var control = world.Scene.CreateObject("control", parent).AddComponent<FixedSizeButtons>();
        control.parent = parent;
        world.Start();
        world.RunFrames(1);
        var s = control.Transform.LocalScale;
        Assert.Equal(x, s.X, 4);
        Assert.Equal(y, s.Y, 4);
        Assert.Equal(z, s.Z, 4);
    }
}
