using System.Diagnostics;

namespace RoninCity.Engine.Tests;

/// <summary>
/// Runs a fixture in a fresh process of this test assembly and returns what it printed: for what only shows from
/// one process to the next (the runtime seeds some hashing per process, so an order taken from a hash differs
/// between processes while it stays put inside one).
/// </summary>
internal static class ChildProcess
{
    public static int Main(string[] args)
    {
        if (args is ["heap", var seed, var steps])
        {
            foreach (var v in PhysicsRepeatTests.Heap(int.Parse(seed), int.Parse(steps)))
                Console.WriteLine(BitConverter.SingleToInt32Bits(v));
            return 0;
        }
        Console.Error.WriteLine("usage: heap SEED STEPS");
        return 2;
    }

    public static string Run(params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(typeof(ChildProcess).Assembly.Location);
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the child process did not finish within a minute");
        Assert.True(p.ExitCode == 0, $"the child process failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }
}
