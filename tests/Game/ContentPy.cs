/*
 * Runs the Python word-list script from the repository root and turns the JSON it prints into the
 * type the caller asks for; a non-zero exit throws with the script's error text.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Pebblonia.Tests.Game;

/// <summary>A part of the word list as tools/scenes/content.py prints it (python3 tools/scenes/content.py WHAT).</summary>
static class ContentPy
{
    public static T read<T>(string what)
    {
        var start = new ProcessStartInfo("python3") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Repo.root };
        foreach (var a in new[] { "tools/scenes/content.py", what }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        // Read alongside standard output: a full error pipe would otherwise stall the script and
        // this call.
        var errors = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"content.py {what} failed: {errors.Result}");
        return JsonSerializer.Deserialize<T>(output)!;
    }
}
