namespace Stackyard.Bench;

public static class RenderBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("render bench: not written yet");
        return 1;
    }
}
