namespace Stackyard.Bench;

public static class NavBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("nav bench: not written yet");
        return 1;
    }
}
