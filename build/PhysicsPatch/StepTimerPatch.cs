using System.Reflection.Emit;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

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
/// It checks what it patches: the method must hold exactly the expected calls, or the step fails
/// and says so (a new package version has to be looked at, not patched blind).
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
        using var pe = new PEReader(new MemoryStream(image, writable: false));
        var md = pe.GetMetadataReader();
        var method = FindMethod(md, SolverType, SolverMethod)
            ?? throw new InvalidDataException($"{SolverType}.{SolverMethod} is not in this assembly.");
        int rva = md.GetMethodDefinition(method).RelativeVirtualAddress;
        if (rva == 0) throw new InvalidDataException($"{SolverType}.{SolverMethod} has no body.");
        int bodyStart = FileOffset(pe, rva);
        var body = pe.GetMethodBody(rva);
        // a tiny header is one byte; a fat one gives its size in 4-byte words
        int headerSize = (image[bodyStart] & 0x3) == 0x2 ? 1 : ((image[bodyStart + 1] >> 4) & 0xF) * 4;
        int ilStart = bodyStart + headerSize;
        int ilSize = body.GetILBytes()!.Length;

        var found = new List<int>();
        int at = 0;
        while (at < ilSize)
        {
            int op = image[ilStart + at];
            int opSize = 1;
            if (op == 0xFE) { op = 0xFE00 | image[ilStart + at + 1]; opSize = 2; }
            int operand = OperandSize(op, image, ilStart + at + opSize);
            if (op == CallVirt && IsStopwatchStartOrStop(md, BitConverter.ToInt32(image, ilStart + at + 1)))
                found.Add(ilStart + at);
            at += opSize + operand;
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

    private static MethodDefinitionHandle? FindMethod(MetadataReader md, string typeName, string methodName)
    {
        foreach (var th in md.TypeDefinitions)
        {
            var t = md.GetTypeDefinition(th);
            string full = md.GetString(t.Namespace) + "." + md.GetString(t.Name);
            if (full != typeName) continue;
            foreach (var mh in t.GetMethods())
                if (md.GetString(md.GetMethodDefinition(mh).Name) == methodName) return mh;
        }
        return null;
    }

    private static bool IsStopwatchStartOrStop(MetadataReader md, int token)
    {
        var handle = MetadataTokens.EntityHandle(token);
        if (handle.Kind != HandleKind.MemberReference) return false;
        var mr = md.GetMemberReference((MemberReferenceHandle)handle);
        string name = md.GetString(mr.Name);
        if (name != "Start" && name != "Stop") return false;
        if (mr.Parent.Kind != HandleKind.TypeReference) return false;
        var tr = md.GetTypeReference((TypeReferenceHandle)mr.Parent);
        return md.GetString(tr.Namespace) == "System.Diagnostics" && md.GetString(tr.Name) == "Stopwatch";
    }

    private static int FileOffset(PEReader pe, int rva)
    {
        foreach (var s in pe.PEHeaders.SectionHeaders)
            if (rva >= s.VirtualAddress && rva < s.VirtualAddress + Math.Max(s.VirtualSize, s.SizeOfRawData))
                return rva - s.VirtualAddress + s.PointerToRawData;
        throw new InvalidDataException($"RVA 0x{rva:X} is in no section.");
    }

    private static readonly Dictionary<int, OperandType> Operands = typeof(OpCodes)
        .GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => (int)(ushort)o.Value, o => o.OperandType);

    private static int OperandSize(int op, byte[] image, int operandAt)
    {
        if (!Operands.TryGetValue(op, out var kind)) throw new InvalidDataException($"Unknown IL opcode 0x{op:X}.");
        return kind switch
        {
            OperandType.InlineNone => 0,
            OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
            OperandType.InlineVar => 2,
            OperandType.InlineI8 or OperandType.InlineR => 8,
            OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(image, operandAt),
            _ => 4,
        };
    }
}
