using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Splashbrawl.Harness;

/// <summary>How to run this harness again as a child process (its apphost, or <c>dotnet</c> with its assembly).</summary>
public static class HarnessProcess
{
    /// <summary>A start for <c>Splashbrawl.Harness ARGS</c> with standard output (and error, drained by the caller) redirected.</summary>
    [UnconditionalSuppressMessage("SingleFile", "IL3000", Justification = "The assembly's path is used only under the dotnet host; a native build has its own executable.")]
    public static ProcessStartInfo Start(params string[] args)
    {
        string self = Path.Combine(AppContext.BaseDirectory, "Splashbrawl.Harness" + (OperatingSystem.IsWindows() ? ".exe" : ""));
        var psi = new ProcessStartInfo { UseShellExecute = false, RedirectStandardOutput = true };
        if (File.Exists(self)) psi.FileName = self;
        else
        {
            psi.FileName = Environment.ProcessPath ?? "dotnet";
            psi.ArgumentList.Add(typeof(HarnessProcess).Assembly.Location);
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        // This run holds its data folder; the child makes a temporary one of its own.
        psi.Environment.Remove(Splashbrawl.Platform.Storage.DataDirectory.EnvironmentVariable);
        return psi;
    }
}
