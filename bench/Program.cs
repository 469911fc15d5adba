namespace Touchline.Bench;

/// <summary>Runs every benchmark, or the ones named on the command line.</summary>
public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length == 0 || Array.IndexOf(args, "practice") >= 0) PracticeBench.Run();
    }
}
