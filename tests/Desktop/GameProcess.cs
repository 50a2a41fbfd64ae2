using System.Diagnostics;

namespace Pebblonia.Tests.Desktop;

/// <summary>The built game, started as a process of its own.</summary>
static class GameProcess
{
    public record Ended(int exitCode, string output, string errors);

    public static Ended run(params string[] args) => run(new Dictionary<string, string?>(), args);

    /// <summary>Starts the game through a command that runs it (<c>["setpriv", ...]</c>); none runs it directly.</summary>
    public static Ended runUnder(string[] command, params string[] args) => runWith(new Dictionary<string, string?>(), command, args);

    public static Ended run(IReadOnlyDictionary<string, string?> environment, params string[] args) => runWith(environment, [], args);

    /// <summary>The game's build copied elsewhere: <paramref name="folder"/> holds its PebbloniaEnglish.dll.</summary>
    public static Ended runFrom(string folder, IReadOnlyDictionary<string, string?> environment, params string[] args) =>
        runWith(environment, [], args, folder);

    /// <summary>Starts the game without a display unless <paramref name="environment"/> gives one; a null value removes a variable.</summary>
    static Ended runWith(IReadOnlyDictionary<string, string?> environment, string[] command, string[] args, string? folder = null)
    {
        using var p = Process.Start(startInfo(environment, command, args, folder))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("the game did not end by itself");
        }
        return new Ended(p.ExitCode, output.Result, errors.Result);
    }

    /// <summary>A game left running; ended when disposed.</summary>
    public sealed class Running : IDisposable
    {
        readonly Process process;
        readonly System.Text.StringBuilder said = new();

        public Running(ProcessStartInfo start)
        {
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (said) said.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public bool ended => process.HasExited;

        /// <summary>What it wrote to the terminal so far.</summary>
        public string output { get { lock (said) return said.ToString(); } }

        public void Dispose()
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit();
            process.Dispose();
        }
    }

    public static Running start(IReadOnlyDictionary<string, string?> environment, params string[] args) => new(startInfo(environment, [], args));

    static ProcessStartInfo startInfo(IReadOnlyDictionary<string, string?> environment, string[] command, string[] args, string? folder = null)
    {
        var start = new ProcessStartInfo(command.Length > 0 ? command[0] : muxer()) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var c in command.Skip(1)) start.ArgumentList.Add(c);
        if (command.Length > 0) start.ArgumentList.Add(muxer());
        start.ArgumentList.Add(Path.Combine(folder ?? AppContext.BaseDirectory, "PebbloniaEnglish.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment.Remove("DISPLAY");   // nothing here may need a window unless it says so
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        return start;
    }

    static string muxer() =>
        Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
}
