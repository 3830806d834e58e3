namespace Swishmark.Tests;

/// <summary>The small programs beside the tests (tests/Swishmark.SaveStress, tests/Swishmark.WindowCheck), run as processes.</summary>
internal static class TestPrograms
{
    /// <summary>The dotnet that runs the tests, to run a program's assembly with.</summary>
    public static string DotnetHost() =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";

    /// <summary>The program <paramref name="name"/>, built beside this test project: tests/&lt;name&gt;/bin/&lt;configuration&gt;/&lt;framework&gt;.</summary>
    public static string BuiltBeside(string name)
    {
        var output = new DirectoryInfo(Path.TrimEndingDirectorySeparator(AppContext.BaseDirectory));
        var configuration = output.Parent!;
        var testsFolder = configuration.Parent!.Parent!.Parent!;
        var program = Path.Combine(testsFolder.FullName, name, "bin", configuration.Name, output.Name, name + ".dll");
        Assert.True(File.Exists(program), $"{program} is missing: build tests/{name}");
        return program;
    }
}
