namespace Stackyard.Bench;

public static class GameBench
{
    public static int Run(string[] args)
    {
        Console.Error.WriteLine("game bench: not written yet");
        return 1;
    }
}
