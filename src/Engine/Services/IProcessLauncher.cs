using System.Diagnostics;

namespace JointBrawl.Engine;

/// <summary>Starts a program (the desktop's web-address opener). Tests put in a fake.</summary>
public interface IProcessLauncher
{
    void Start(ProcessStartInfo info);
}
