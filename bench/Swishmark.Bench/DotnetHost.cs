namespace Swishmark.Bench;

/// <summary>
/// The <c>dotnet</c> host that runs an assembly as its own process. Under <c>dotnet run</c> this process is the
/// benchmarks' own launcher, which would take the assembly for a benchmark name and do nothing: the host is
/// found from the running runtime's folder instead (its root holds the host).
/// </summary>
internal static class DotnetHost
{
    public static string Path { get; } = Find();

    private static string Find()
    {
        var own = Environment.ProcessPath;
        if (own is not null && System.IO.Path.GetFileNameWithoutExtension(own) == "dotnet") return own;
        var name = OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet";
        // The runtime lives in <root>/shared/Microsoft.NETCore.App/<version>/.
        var runtime = System.Runtime.InteropServices.RuntimeEnvironment.GetRuntimeDirectory();
        var root = System.IO.Path.GetFullPath(System.IO.Path.Combine(runtime, "..", "..", ".."));
        var candidate = System.IO.Path.Combine(root, name);
        return File.Exists(candidate) ? candidate : name;
    }
}
