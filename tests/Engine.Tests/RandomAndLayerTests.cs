/*
 * Holds the rules of the random source and of the layer table, both of which are static. The
 * random tests seed first and then draw, since repeatability depends on the seed and the order of
 * draws. The layer test defines its names before it looks them up, both singly and as a mask.
 */
using JointBrawl.Engine;

namespace JointBrawl.Engine.Tests;

public class RandomAndLayerTests
{
    [Fact]
    public void Rng_SameSeed_SameSequence()
    {
        Rng.Seed(123);
        var a = new float[50];
        // Float and int draws alternate, so the replay below also covers how the two overloads
        // share one sequence.
        for (int i = 0; i < a.Length; i++) a[i] = i % 2 == 0 ? Rng.Range(-5f, 5f) : Rng.Range(0, 100);
        Rng.Seed(123);
        for (int i = 0; i < a.Length; i++) Assert.Equal(a[i], i % 2 == 0 ? Rng.Range(-5f, 5f) : Rng.Range(0, 100));
    }

    [Fact]
    public void Rng_FloatsStayInTheClosedRange_IntsInTheHalfOpenRange()
    {
        Rng.Seed(7);
        var seenInts = new HashSet<int>();
        for (int i = 0; i < 20000; i++)
        {
            float f = Rng.Range(2f, 3f);
            Assert.InRange(f, 2f, 3f);
            // Bounds in the wrong order still give a value between them.
            float swapped = Rng.Range(3f, 2f);
            Assert.InRange(swapped, 2f, 3f);
            int n = Rng.Range(0, 4);
            Assert.InRange(n, 0, 3);
            seenInts.Add(n);
            Assert.InRange(Rng.Value, 0f, 1f);
        }
        Assert.Equal(4, seenInts.Count);            // every value of [0, 4) comes up
        Assert.Equal(5, Rng.Range(5, 5));           // empty range: the minimum
        Assert.Equal(5, Rng.Range(5, 2));
        Assert.Equal(1.5f, Rng.Range(1.5f, 1.5f));
    }

    [Fact]
    public void Layers_ByNameAndMask()
    {
        Layers.Define(20, "TestLayerA");
        Layers.Define(31, "TestLayerTop");
        Assert.Equal(20, Layers.NameToLayer("TestLayerA"));
        Assert.Equal("TestLayerA", Layers.LayerToName(20));
        Assert.Equal(0, Layers.NameToLayer("Default"));
        Assert.Equal(-1, Layers.NameToLayer("NoSuchLayer"));
        Assert.Equal("", Layers.LayerToName(99));
        // Bit 20 and bit 31 are set, and the unknown name adds nothing. Bit 31 is the sign bit,
        // hence the unchecked cast.
        Assert.Equal((1 << 20) | unchecked((int)0x80000000), Layers.Mask("TestLayerA", "TestLayerTop", "NoSuchLayer"));
        // `Require` throws where `NameToLayer` answers -1.
        Assert.Throws<InvalidOperationException>(() => Layers.Require("NoSuchLayer"));
        // 31 is the highest layer, as an int mask has 32 bits.
        Assert.Throws<ArgumentOutOfRangeException>(() => Layers.Define(32, "TooHigh"));
    }
}
