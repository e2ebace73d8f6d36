using System.Reflection;
using JointBrawl.PhysicsPatch;
using nkast.Aether.Physics2D.Dynamics;

namespace JointBrawl.Engine.Tests;

/// <summary>
/// The build ships a copy of the physics package whose island solver no longer starts and stops a
/// stopwatch around every joint. These tests hold that the copy is the one the game loads, that it
/// differs from the package only at those calls, and that the patch refuses what it does not know.
/// </summary>
public class PhysicsPackagePatchTests
{
    private static string LoadedPhysics => typeof(World).Assembly.Location;

    private static string PackageOriginal =>
        typeof(PhysicsPackagePatchTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .Single(a => a.Key == "PhysicsPackageAssembly").Value!;

    [Fact]
    public void TheLoadedSolverTimesNoJoints()
    {
        Assert.Empty(StepTimerPatch.FindTimerCalls(File.ReadAllBytes(LoadedPhysics)));
    }

    [Fact]
    public void ThePatchChangesOnlyTheTimerCallsAndGivesTheLoadedCopy()
    {
        byte[] original = File.ReadAllBytes(PackageOriginal);
        var calls = StepTimerPatch.FindTimerCalls(original);
        Assert.Equal(StepTimerPatch.ExpectedCalls, calls.Count);

        string patched = Path.Combine(Path.GetTempPath(), $"jb-physics-{Guid.NewGuid():N}.dll");
        try
        {
            StepTimerPatch.Patch(PackageOriginal, patched);
            byte[] result = File.ReadAllBytes(patched);
            Assert.Equal(original.Length, result.Length);
            for (int i = 0; i < original.Length; i++)
            {
                int site = calls.FindIndex(c => i >= c && i < c + 5);
                if (site < 0) Assert.True(original[i] == result[i], $"byte {i} changed outside the timer calls");
                else Assert.Equal(i == calls[site] ? (byte)0x26 : (byte)0x00, result[i]);
            }
            Assert.Equal(File.ReadAllBytes(LoadedPhysics), result);
        }
        finally { File.Delete(patched); }
    }

    [Fact]
    public void APatchedCopyIsRefusedAndNothingIsWritten()
    {
        string output = Path.Combine(Path.GetTempPath(), $"jb-physics-{Guid.NewGuid():N}.dll");
        var e = Assert.Throws<InvalidDataException>(() => StepTimerPatch.Patch(LoadedPhysics, output));
        Assert.Contains("expected 6", e.Message);
        Assert.False(File.Exists(output));
    }

    [Fact]
    public void AnAssemblyWithoutTheSolverIsRefused()
    {
        var e = Assert.Throws<InvalidDataException>(() => StepTimerPatch.FindTimerCalls(File.ReadAllBytes(typeof(PhysicsWorld).Assembly.Location)));
        Assert.Contains("Island.Solve is not in this assembly", e.Message);
    }
}
