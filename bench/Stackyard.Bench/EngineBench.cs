namespace Stackyard.Bench;

public static class EngineBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("engine bench: not written yet");
        return 1;
    }
}
