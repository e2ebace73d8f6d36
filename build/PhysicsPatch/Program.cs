/*
 * Patches the source assembly into the destination and reports through the exit status: 0 done, 1
 * for the listed file and format errors, 2 for wrong usage.
 */
using JointBrawl.PhysicsPatch;

// usage: JointBrawl.PhysicsPatch SOURCE.dll DESTINATION.dll
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: JointBrawl.PhysicsPatch SOURCE.dll DESTINATION.dll");
    return 2;
}
try
{
    StepTimerPatch.Patch(args[0], args[1]);
    return 0;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException or BadImageFormatException)
{
    Console.Error.WriteLine($"physics patch: {e.Message}");
    return 1;
}
