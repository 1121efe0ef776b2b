// xvfb-run -a dotnet run -c Release --project bench/RoninCity.WindowBench -- soak-window [rounds] [--frames N] [--settle N]   (the soak, drawn)
// xvfb-run -a dotnet run -c Release --project bench/RoninCity.WindowBench -- ui [frames] [scene file | level | -] [game | plain]   (the UI pass's CPU)
if (args.Length > 0 && args[0] == "soak-window") return WindowSoak.Run(args);
if (args.Length > 0 && args[0] == "ui") return UiPassRun.Run(args.Length > 1 && int.TryParse(args[1], out var f) ? f : 600, args.Length > 2 && args[2] != "-" ? args[2] : null, args.Length > 3 ? args[3] : "game");
Console.Error.WriteLine("usage: soak-window [rounds] [--frames N] [--draw-every N] [--settle N] [--hold-at 5,50] | ui [frames] [scene file | level | -] [game | plain]");
return 2;
