namespace JointBrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("jointbrawl: the window host is not wired yet.");
        return 1;
    }
}
