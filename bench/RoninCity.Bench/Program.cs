using BenchmarkDotNet.Running;

// dotnet run -c Release --project bench/RoninCity.Bench -- --filter '*'
// dotnet run -c Release --project bench/RoninCity.Bench -- soak [rounds] [--hold-at 5,50]   (the long load-and-unload run)
// xvfb-run -a dotnet run -c Release --project bench/RoninCity.Bench -- soak-window [rounds] [--frames N] [--settle N]   (the same, drawn)
// xvfb-run -a dotnet run -c Release --project bench/RoninCity.Bench -- ui [frames] [scene file | level | -] [game | plain]   (the UI pass's CPU)
if (args.Length > 0 && args[0] == "soak") return SoakRun.Run(args);
if (args.Length > 0 && args[0] == "soak-window") return WindowSoak.Run(args);
if (args.Length > 0 && args[0] == "ui") return UiPassRun.Run(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600, args.Length > 2 && args[2] != "-" ? args[2] : null, args.Length > 3 ? args[3] : "game");
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
