using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/RoninCity.Bench -- --filter '*'
// dotnet run -c Release --project bench/RoninCity.Bench -- soak [rounds] [--hold-at 5,50]   (the long load-and-unload run)
// xvfb-run -a dotnet run -c Release --project bench/RoninCity.Bench -- soak-window [rounds] [--frames N] [--settle N]   (the same, drawn)
if (args.Length > 0 && args[0] == "soak") return SoakRun.Run(args);
if (args.Length > 0 && args[0] == "soak-window") return WindowSoak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
