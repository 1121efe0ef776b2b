using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/RoninCity.Bench -- --filter '*'
// dotnet run -c Release --project bench/RoninCity.Bench -- soak [rounds] [--hold-at 5,50]   (the long load-and-unload run)
// The runs that draw (soak-window, ui) are in bench/RoninCity.WindowBench.
if (args.Length > 0 && args[0] == "soak") return SoakRun.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
