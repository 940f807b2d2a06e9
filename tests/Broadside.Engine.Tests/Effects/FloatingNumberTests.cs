/*
 * Follows floating numbers through their life in a headless world stepped in 0.05 s frames. Spawn
 * takes an instance from the pool of its template, the frames move and fade it, and at the end of
 * its lifetime it returns to that pool. A number may also follow another object, and must cope
 * with that object being destroyed.
 */
using System.Numerics;
using Broadside.Engine.Effects;
using Broadside.Engine.Hosting;
using Broadside.Engine.Rendering;
using Broadside.Engine.Scene;

namespace Broadside.Engine.Tests.Effects;

public class FloatingNumberTests
{
    [Fact]
    public void A_number_rises_fades_and_goes_back_to_its_pool_after_its_lifetime_for_the_next_spawn()
    {
        using var host = new HeadlessHost(0.05);
        var template = FloatingNumber.CreateTemplate("DamageNumberPositive", FloatingNumber.PositiveColor);

        var number = FloatingNumber.Spawn(host.World, template, new Vector3(1, 2, 3), "+20");
        var text = number.GetComponent<WorldText>()!;
        Assert.Equal("+20", text.Text);
        Assert.Equal(FloatingNumber.PositiveColor, text.Color);

        // The three runs sample the life at 0.5 s (risen, still opaque), 0.9 s (partly faded) and
        // 1.4 s (over and back in the pool).
        host.RunSeconds(0.5);
        Assert.True(number.Transform.Position.Y > 2.5f);
        Assert.Equal(1f, text.Alpha);
        host.RunSeconds(0.4);
        Assert.InRange(text.Alpha, 0.05f, 0.95f);
        host.RunSeconds(0.5);

        Assert.False(number.GameObject.ActiveInHierarchy);
        Assert.Equal(1, host.World.Pool(template).FreeCount);
        // The pool hands back the same instance, so text, alpha and position left from the first
        // use must all be reset. The text component fetched earlier shows this directly.
        var next = FloatingNumber.Spawn(host.World, template, new Vector3(0, 1, 0), "+7");
        Assert.Same(number, next);
        Assert.True(next.GameObject.ActiveInHierarchy);
        Assert.Equal("+7", text.Text);
        Assert.Equal(1f, text.Alpha);
        Assert.Equal(new Vector3(0, 1, 0), next.Transform.Position);
    }

    [Fact]
    public void A_number_keeps_its_offset_from_the_object_it_follows()
    {
        using var host = new HeadlessHost(0.05);
        var crew = new GameObject(host.World, "Crew");
        var template = FloatingNumber.CreateTemplate("DamageNumberNegative", FloatingNumber.NegativeColor);
        var number = FloatingNumber.Spawn(host.World, template, new Vector3(0, 2, 0), "-10", crew.Transform);

        crew.Transform.Position = new Vector3(0, 0, 8);
        host.RunFrames(1);

        Assert.Equal(8f, number.Transform.Position.Z, 0.001f);
        // The offset is 2 above the crew, and rising can only add to it, hence a lower bound
        // rather than an exact height.
        Assert.True(number.Transform.Position.Y >= 2f);
    }

    [Fact]
    public void A_number_whose_followed_object_is_destroyed_stays_where_it_last_was()
    {
        using var host = new HeadlessHost(0.05);
        var crew = new GameObject(host.World, "Crew");
        var template = FloatingNumber.CreateTemplate("DamageNumberPositive", FloatingNumber.PositiveColor);
        var number = FloatingNumber.Spawn(host.World, template, new Vector3(0, 2, 0), "+5", crew.Transform);
        crew.Transform.Position = new Vector3(0, 0, 8);
        // This frame lets the number follow to Z 8 before the crew is destroyed; without it, the
        // last followed position would still be Z 0.
        host.RunFrames(1);

        EngineObject.Destroy(crew);
        host.RunFrames(2);

        Assert.Equal(8f, number.Transform.Position.Z, 0.001f);
    }
}
