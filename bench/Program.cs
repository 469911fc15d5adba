using Touchline.Bench;

MatchBench.Run();
