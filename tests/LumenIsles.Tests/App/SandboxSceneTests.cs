/*
 * Plays the sandbox scene on a headless host and checks which gestures turn its middle slab. Open
 * builds the scene and finds the slab's TurnOnClick; PixelOf turns a point of the world into the
 * pixel to tap. The tests then step time forward and read the slab's yaw and its count of turns.
 */
using System.Numerics;
using LumenIsles.Platform;
using LumenIsles.Scenes;
using LumenIsles.Tests.Fixtures;

namespace LumenIsles.Tests.App;

public sealed class SandboxSceneTests
{
    [Fact]
    public void A_tap_on_the_middle_slab_turns_it_with_an_easing_and_a_second_tap_turns_it_further()
    {
        using var host = Open(out var turner);
        host.Tap(PixelOf(host, turner.Transform.Position));
        host.StepSeconds(TurnOnClick.TURN_DURATION / 2f);
        float halfway = turner.Transform.LocalEulerAngles.Y;
        // At half time the easing has covered 1 - 0.5³ = 0.875 of the way, about 79 of the 90
        // degrees.
        Assert.InRange(halfway, 70f, 89f); // an out-cubic turn is most of the way there at half time
        host.StepSeconds(TurnOnClick.TURN_DURATION);
        Assert.Equal(90f, turner.Transform.LocalEulerAngles.Y, 0.01f);

        host.Tap(PixelOf(host, turner.Transform.Position));
        host.StepSeconds(TurnOnClick.TURN_DURATION + 0.05f);
        Assert.Equal(180f, turner.Transform.LocalEulerAngles.Y, 0.01f);
        Assert.Equal(2, turner.Turns);
    }

    [Fact]
    public void Taps_beside_the_slab_or_on_the_button_leave_it_still()
    {
        using var host = Open(out var turner);
        host.Tap(PixelOf(host, SandboxScene.CellCentre(0, 0)));
        host.Tap(new Vector2(270f, 960f * 0.07f)); // the light button at the bottom
        host.StepSeconds(0.5f);
        Assert.Equal(0, turner.Turns);
        Assert.Equal(0f, turner.Transform.LocalEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void A_drag_that_only_ends_on_the_slab_is_not_a_click()
    {
        using var host = Open(out var turner);
        Vector2 slab = PixelOf(host, turner.Transform.Position);
        host.Drag(PixelOf(host, SandboxScene.CellCentre(0, 0)), slab);
        // The opposite drag, begun on the slab and let go elsewhere, must not count either.
        host.Drag(slab, PixelOf(host, SandboxScene.CellCentre(2, 2)));
        host.StepSeconds(0.5f);
        Assert.Equal(0, turner.Turns);
    }

    private static HeadlessHost Open(out TurnOnClick turner)
    {
        var host = HeadlessHost.Create();
        host.Engine.Scenes.Build(SandboxScene.Name, _ => SandboxScene.Build());
        host.Step();
        turner = null!;
        // Only root objects are searched, so the slab has to stay a root of its scene; otherwise
        // turner is still null and the assertion below stops the test.
        foreach (var root in host.Engine.Scenes.Active.RootObjects)
            if (root.GetComponent<TurnOnClick>() is { } t) turner = t;
        Assert.NotNull(turner);
        return host;
    }

    private static Vector2 PixelOf(HeadlessHost host, Vector3 world)
    {
        // Camera.Main is static and takes no host, so this host's engine is made the current one
        // before it is read.
        host.Engine.MakeCurrent();
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
