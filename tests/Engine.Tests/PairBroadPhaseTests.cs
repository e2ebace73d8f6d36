using JointBrawl.Engine;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ABodyType = nkast.Aether.Physics2D.Dynamics.BodyType;
using ABody = nkast.Aether.Physics2D.Dynamics.Body;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// The game's broad phase must hand the physics world the same new pairs in the same order as the
/// package's own: the contact order decides the solver's order, so any difference shows in the
/// bodies' bits within a few steps of a crowded heap.
/// </summary>
public sealed class PairBroadPhaseTests
{
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_crowded_heap_steps_to_the_same_bits_as_with_the_packages_broad_phase(int seed, bool removeAndAdd)
    {
        var ours = new PairBroadPhase();
        var plain = Heap(new World(new AVec(0f, -10f)), seed);
        var lean = Heap(new World(ours) { Gravity = new AVec(0f, -10f) }, seed);
        ours.Filter = Filter;

        for (int step = 0; step < 400; step++)
        {
            if (removeAndAdd && step == 150) { RemoveSome(plain.World); RemoveSome(lean.World); }
            if (removeAndAdd && step == 200) { AddOne(plain.World); AddOne(lean.World); }
            // The package's step reads its class-wide switches, which engine worlds on other test
            // threads set during their own steps.
            lock (PhysicsWorld.PackageStatics)
            {
                plain.World.Step(1f / 50f);
                lean.World.Step(1f / 50f);
            }
        }

        Assert.Equal(Contacts(plain.World), Contacts(lean.World));
        Assert.Equal(plain.World.BodyList.Count, lean.World.BodyList.Count);
        for (int i = 0; i < plain.World.BodyList.Count; i++)
        {
            ABody a = plain.World.BodyList[i], b = lean.World.BodyList[i];
            Assert.Equal(Bits(a), Bits(b));
        }
        // the heap really was a crowd: many touching contacts, pairs refused by joints, the filter and one body
        Assert.True(plain.World.ContactCount > 40, $"{plain.World.ContactCount} contacts");
        Assert.True(ours.PairsReported > 100);
    }

    private sealed record Scene(World World);

    /// <summary>Chains of four bodies (a box and a circle on the first) dropped on top of each other onto a floor.</summary>
    private static Scene Heap(World w, int seed)
    {
        w.ContactManager.ContactFilter = Filter;
        var rng = new Random(seed);
        var floor = w.CreateBody(new AVec(0f, -6f), 0f, ABodyType.Static);
        floor.Add(new Fixture(new PolygonShape(PolygonTools.CreateRectangle(20f, 1f), 1f)) { Tag = 0 });
        int tag = 1;
        for (int c = 0; c < 12; c++)
        {
            ABody? prev = null;
            float x = (float)(rng.NextDouble() * 4.0 - 2.0), y = (float)(rng.NextDouble() * 6.0);
            for (int k = 0; k < 4; k++)
            {
                var b = w.CreateBody(new AVec(x, y - k * 0.6f), (float)rng.NextDouble(), ABodyType.Dynamic);
                b.Add(new Fixture(new PolygonShape(PolygonTools.CreateRectangle(0.2f, 0.35f), 1f)) { Tag = tag++ });
                if (k == 0) b.Add(new Fixture(new CircleShape(0.3f, 1f) { Position = new AVec(0f, 0.4f) }) { Tag = tag++ });
                b.LinearVelocity = new AVec((float)(rng.NextDouble() * 6.0 - 3.0), (float)(rng.NextDouble() * 6.0 - 3.0));
                b.AngularVelocity = (float)(rng.NextDouble() * 4.0 - 2.0);
                if (prev is not null) w.Add(new RevoluteJoint(prev, b, new AVec(x, y - k * 0.6f + 0.3f), true));
                prev = b;
            }
        }
        return new Scene(w);
    }

    /// <summary>Fixtures whose tags are both multiples of 3 never meet (like an attack area and its own side).</summary>
    private static bool Filter(Fixture a, Fixture b) => !((int)a.Tag! % 3 == 0 && (int)b.Tag! % 3 == 0);

    private static void RemoveSome(World w)
    {
        for (int i = w.BodyList.Count - 1; i >= 0; i -= 7)
            if (w.BodyList[i].BodyType == ABodyType.Dynamic) w.Remove(w.BodyList[i]);
    }

    private static void AddOne(World w)
    {
        var b = w.CreateBody(new AVec(0.5f, 2f), 0.3f, ABodyType.Dynamic);
        b.Add(new Fixture(new CircleShape(0.5f, 1f)) { Tag = 1000 });
        b.LinearVelocity = new AVec(0f, -4f);
    }

    private static List<(int, int, bool)> Contacts(World w)
    {
        var list = new List<(int, int, bool)>();
        var head = w.ContactList;
        for (var c = head.Next; c != head; c = c.Next) list.Add(((int)c.FixtureA.Tag!, (int)c.FixtureB.Tag!, c.IsTouching));
        return list;
    }

    private static (uint, uint, uint, uint, uint, uint) Bits(ABody b) => (
        BitConverter.SingleToUInt32Bits(b.Position.X), BitConverter.SingleToUInt32Bits(b.Position.Y), BitConverter.SingleToUInt32Bits(b.Rotation),
        BitConverter.SingleToUInt32Bits(b.LinearVelocity.X), BitConverter.SingleToUInt32Bits(b.LinearVelocity.Y), BitConverter.SingleToUInt32Bits(b.AngularVelocity));
}
