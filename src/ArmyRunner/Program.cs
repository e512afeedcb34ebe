namespace ArmyRunner;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("ArmyRunner: not playable yet");
        return args.Length >= 0 ? 0 : 1;
    }
}
