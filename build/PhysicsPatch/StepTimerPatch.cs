using System.Reflection.PortableExecutable;
using Mono.Cecil;
using Mono.Cecil.Cil;

namespace JointBrawl.PhysicsPatch;

/// <summary>
/// The physics package is built with its diagnostics switched on, as a constant: the island solver
/// starts and stops a stopwatch around every joint in every velocity and position pass (about
/// 4,800 clock reads a step with 20 fighters). Nothing reads that time (the game has its own step
/// timer), and it cost 14 % of the physics step in the 20-fighter bench (0.83 against 0.71 ms a
/// frame, the same fight to the bit).
///
/// The patch turns each of those <c>callvirt Stopwatch.Start()</c> / <c>Stop()</c> in
/// <c>Island.Solve</c> into a <c>pop</c> of the stopwatch and four <c>nop</c>s: the same five bytes,
/// the same stack, so no branch or offset moves and the solver computes exactly what it did. The
/// package's other timers (a few per step in <c>World.Step</c>) are left alone.
///
/// Mono.Cecil reads the assembly (types, the method's body, its instructions and what each call
/// refers to); the five bytes of each call are then overwritten in a copy of the file itself, so
/// everything else in it (metadata, other methods, signatures) stays byte for byte the package's.
/// It checks what it patches: the method must hold exactly the expected calls, each found at its
/// place in the file, or the step fails and says so (a new package version has to be looked at,
/// not patched blind).
/// </summary>
public static class StepTimerPatch
{
    public const string SolverType = "nkast.Aether.Physics2D.Dynamics.Island";
    public const string SolverMethod = "Solve";
    /// <summary>Start and Stop around joint set-up, the velocity passes and the position passes.</summary>
    public const int ExpectedCalls = 6;

    private const byte CallVirt = 0x6F, Pop = 0x26, Nop = 0x00;

    /// <summary>File offsets of the stopwatch Start/Stop calls in the solver's body.</summary>
    public static List<int> FindTimerCalls(byte[] image)
    {
        using var module = ReadModule(image);
        var method = module.GetType(SolverType)?.Methods.FirstOrDefault(m => m.Name == SolverMethod)
            ?? throw new InvalidDataException($"{SolverType}.{SolverMethod} is not in this assembly.");
        if (!method.HasBody || method.RVA == 0) throw new InvalidDataException($"{SolverType}.{SolverMethod} has no body.");

        int bodyStart = FileOffset(image, method.RVA);
        // a tiny header is one byte; a fat one gives its size in 4-byte words
        int headerSize = (image[bodyStart] & 0x3) == 0x2 ? 1 : ((image[bodyStart + 1] >> 4) & 0xF) * 4;
        int ilStart = bodyStart + headerSize;

        var found = new List<int>();
        foreach (var instruction in method.Body.Instructions)
        {
            if (instruction.OpCode != OpCodes.Callvirt || instruction.Operand is not MethodReference callee || !IsStopwatchStartOrStop(callee))
                continue;
            int at = ilStart + instruction.Offset;
            // The file must hold this very call there: the opcode and the callee's token.
            if (image[at] != CallVirt || BitConverter.ToUInt32(image, at + 1) != callee.MetadataToken.ToUInt32())
                throw new InvalidDataException($"{SolverType}.{SolverMethod}: the call at IL offset 0x{instruction.Offset:X} is not where the file has it.");
            found.Add(at);
        }
        return found;
    }

    /// <summary>Writes the patched copy of <paramref name="source"/> to <paramref name="destination"/>.</summary>
    public static void Patch(string source, string destination)
    {
        byte[] image = File.ReadAllBytes(source);
        var calls = FindTimerCalls(image);
        if (calls.Count != ExpectedCalls)
            throw new InvalidDataException(
                $"{Path.GetFileName(source)}: expected {ExpectedCalls} stopwatch Start/Stop calls in {SolverType}.{SolverMethod}, found {calls.Count}. " +
                "The physics package has changed (or this copy is patched already): look at the solver again before patching it.");
        foreach (int at in calls)
        {
            image[at] = Pop;
            image[at + 1] = image[at + 2] = image[at + 3] = image[at + 4] = Nop;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(destination))!);
        string temp = destination + ".tmp";
        File.WriteAllBytes(temp, image);
        File.Move(temp, destination, overwrite: true);
    }

    private static ModuleDefinition ReadModule(byte[] image)
    {
        try
        {
            // Nothing is resolved: the calls are told apart by the names they refer to.
            return ModuleDefinition.ReadModule(new MemoryStream(image, writable: false), new ReaderParameters(ReadingMode.Deferred) { ReadSymbols = false });
        }
        catch (Exception e) when (e is BadImageFormatException or ArgumentException or EndOfStreamException or IndexOutOfRangeException)
        {
            throw new BadImageFormatException("not an assembly Mono.Cecil can read: " + e.Message, e);
        }
    }

    // A reference to System.Diagnostics.Stopwatch.Start/Stop in another assembly (a member
    // reference on a type reference), as the package's calls are.
    private static bool IsStopwatchStartOrStop(MethodReference callee) =>
        callee.Name is "Start" or "Stop"
        && callee.MetadataToken.TokenType == TokenType.MemberRef
        && callee.DeclaringType is { } t && t.MetadataToken.TokenType == TokenType.TypeRef
        && t.Namespace == "System.Diagnostics" && t.Name == "Stopwatch";

    // Where a relative virtual address lies in the file (the section table, as the PE reader gives it).
    private static int FileOffset(byte[] image, int rva)
    {
        using var pe = new PEReader(new MemoryStream(image, writable: false));
        foreach (var s in pe.PEHeaders.SectionHeaders)
            if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData))
                return rva - s.VirtualAddress + s.PointerToRawData;
        throw new InvalidDataException($"RVA 0x{rva:X} is in no section.");
    }
}
