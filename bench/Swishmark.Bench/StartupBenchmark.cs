using System.Diagnostics;

namespace Swishmark.Bench;

/// <summary>
/// How long the game takes from process start to its first drawn menu frame, beside the floor window's first
/// frame (<c>Swishmark.FloorWindow first-frame</c>, started the same way: a fresh `dotnet X.dll` process that draws
/// one full-window picture, says so and exits), as a ratio. Needs a display: run it under the virtual screen. Runs alternate so both see the same machine.
/// </summary>
public static class StartupBenchmark
{
    private const int Runs = 7;
    private const int ColdRuns = 3;

    public static void Run()
    {
        Console.WriteLine("Start-up: process start to the first drawn frame");
        if (Environment.GetEnvironmentVariable("DISPLAY") is not { Length: > 0 })
        {
            Console.WriteLine("  skipped: no display (run under xvfb-run -a -s \"-screen 0 1024x1400x24\")");
            return;
        }
        var folder = AppContext.BaseDirectory;
        var aheadOfTime = PlayersBuild.IsCompiledAheadOfTime(Path.Combine(folder, "Swishmark.dll"));
        Console.WriteLine(aheadOfTime
            ? "  this build is compiled ahead of time, as the players' builds are"
            : "  this build is a plain one (compiled as it runs); the players' kind follows it");
        Measure(folder);
        if (aheadOfTime) return;
        // The players' builds are compiled ahead of time: the same benchmarks, published that way, time them too.
        if (PlayersBuild.Publish() is { } published) RunIn(published);
    }

    /// <summary>Runs this benchmark again from <paramref name="published"/>, its output passed through.</summary>
    private static void RunIn(string published)
    {
        var info = new ProcessStartInfo(DotnetHost.Path, $"\"{Path.Combine(published, "Swishmark.Bench.dll")}\" startup") { UseShellExecute = false };
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start the published benchmarks");
        process.WaitForExit();
        try { Directory.Delete(published, true); } catch (IOException) { }
    }

    private static void Measure(string folder)
    {
        var data = Directory.CreateTempSubdirectory("swishmark-startup-").FullName;
        var cache = Path.Combine(data, "cache");
        var empty = new List<double>();
        var menu = new List<double>();
        var cold = new List<double>();
        // One of each first, not counted: the disk cache warms up for both alike, and the game's picture cache fills.
        Time(Path.Combine(folder, "Swishmark.FloorWindow.dll"), "first-frame");
        Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", cache);
        for (var i = 0; i < Runs; i++)
        {
            empty.Add(Time(Path.Combine(folder, "Swishmark.FloorWindow.dll"), "first-frame"));
            menu.Add(Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", cache));
        }
        // A first start: no picture painted yet.
        for (var i = 0; i < ColdRuns; i++)
            cold.Add(Time(Path.Combine(folder, "Swishmark.dll"), $"--report-first-frame --data \"{data}\"", Path.Combine(data, "cold-" + i)));
        var e = Median(empty);
        var m = Median(menu);
        Console.WriteLine($"  floor window  median {e * 1000,7:F0} ms   (runs: {string.Join(", ", empty.Select(t => (t * 1000).ToString("F0")))})");
        Console.WriteLine($"  game's menu   median {m * 1000,7:F0} ms   (runs: {string.Join(", ", menu.Select(t => (t * 1000).ToString("F0")))})");
        Console.WriteLine($"  ratio menu / floor window: {m / e:F2}");
        var c = Median(cold);
        Console.WriteLine($"  first start, no cached pictures: median {c * 1000,7:F0} ms   (runs: {string.Join(", ", cold.Select(t => (t * 1000).ToString("F0")))}), ratio {c / e:F2}");
        try { Directory.Delete(data, true); } catch (IOException) { }
    }

    /// <summary>Seconds from starting the process to its "first-frame" line; the game keeps its picture cache in <paramref name="cacheFolder"/>.</summary>
    private static double Time(string dll, string arguments, string? cacheFolder = null)
    {
        var info = new ProcessStartInfo(DotnetHost.Path, $"\"{dll}\" {arguments}") { RedirectStandardOutput = true, UseShellExecute = false };
        info.Environment["ALSOFT_DRIVERS"] = "null";
        if (cacheFolder is not null) info.Environment["SWISHMARK_CACHE_DIR"] = cacheFolder;
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll);
        double seconds = double.NaN;
        while (process.StandardOutput.ReadLine() is { } line)
        {
            if (!line.StartsWith("first-frame", StringComparison.Ordinal)) continue;
            seconds = watch.Elapsed.TotalSeconds;
            break;
        }
        if (!process.WaitForExit(30_000)) process.Kill(entireProcessTree: true);
        if (double.IsNaN(seconds)) throw new InvalidOperationException($"{Path.GetFileName(dll)} drew no frame");
        return seconds;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

/// <summary>The players' kind of build: compiled ahead of time (ReadyToRun), as the release packages are.</summary>
internal static class PlayersBuild
{
    /// <summary>Whether the assembly at <paramref name="file"/> carries code compiled ahead of time.</summary>
    public static bool IsCompiledAheadOfTime(string file)
    {
        using var stream = File.OpenRead(file);
        using var reader = new System.Reflection.PortableExecutable.PEReader(stream);
        return reader.PEHeaders.CorHeader?.ManagedNativeHeaderDirectory.Size > 0;
    }

    /// <summary>Publishes these benchmarks (and the game with them) compiled ahead of time into a new folder; null, said why, if that fails.</summary>
    public static string? Publish()
    {
        var project = typeof(PlayersBuild).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "ProjectFile")?.Value;
        if (project is null || !File.Exists(project))
        {
            Console.WriteLine("  the players' kind of build: skipped, the benchmarks' project file is not where it was built");
            return null;
        }
        var output = Directory.CreateTempSubdirectory("swishmark-bench-aot-").FullName;
        Console.WriteLine("  publishing the players' kind of build (compiled ahead of time) ...");
        var info = new ProcessStartInfo(DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "publish", project, "-c", "Release", "-r", System.Runtime.InteropServices.RuntimeInformation.RuntimeIdentifier,
                     "--self-contained", "false", "-p:PublishReadyToRun=true", "-o", output, "-v", "quiet", "-nologo" })
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info) ?? throw new InvalidOperationException("could not start dotnet publish");
        var said = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode == 0) return output;
        Console.WriteLine($"  the players' kind of build: skipped, publishing failed ({process.ExitCode}): {said.Result.Trim()} {errors.Result.Trim()}");
        return null;
    }
}
