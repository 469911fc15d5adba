namespace Touchline.Bench;

/// <summary>Placeholder, filled in below.</summary>
public static class SoakMemoryBench
{
    public static int Run(string[] args) => 0;
}
