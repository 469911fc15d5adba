namespace Touchline.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "physics")
        {
            PhysicsBench.Run();
            return 0;
        }
        Console.Error.WriteLine("usage: Touchline.Bench physics");
        return 2;
    }
}
