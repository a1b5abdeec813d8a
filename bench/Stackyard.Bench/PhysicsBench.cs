namespace Stackyard.Bench;

public static class PhysicsBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("physics bench: not written yet");
        return 1;
    }
}
