using System.Diagnostics;
using Pebblonia.Desktop;
using Pebblonia.Platform;
using Pebblonia.Services;
using Raylib_cs;

var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
WindowsConsole.join();
NativeHeap.returnBigBlocks();
var options = Options.parse(args, out var problem);
if (options is null)
{
    if (problem!.Length > 0) Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Options.Usage);
    return problem.Length > 0 ? ExitCode.BadCommandLine : ExitCode.Ok;
}

if (options.dumpCatalogue)
{
    using var stdout = Console.OpenStandardOutput();
    Pebblonia.Game.CatalogueDump.write(stdout);
    return ExitCode.Ok;
}
string assets = options.assetsDir ?? AssetFolder.beside(AppContext.BaseDirectory);
if (options.dumpFont)
{
    using var stdout = Console.OpenStandardOutput();
    FontDump.write(stdout, new FontMetrics(GameFont.fileIn(assets)));
    return ExitCode.Ok;
}
// The check has no log file: a fault it did not expect is named on standard error.
if (options.checkScenes) return await Crash.guard(new Log(toTerminal: true), () => Task.FromResult(SceneCheck.run(assets)));
string data = options.dataDir ?? DataFolder.forUser();
// Before the log opens: a second game must not touch the first one's files at all.
if (!DataFolder.claim(data, out var folderLock))
{
    Console.Error.WriteLine($"Pebblonia English is already running with the data folder {data}; this start stops.");
    return ExitCode.AlreadyRunning;
}
using var heldLock = folderLock;
using var log = new Log(DataFolder.logFile(data), options.logToTerminal);
if (folderLock.problem is { } unlocked) log.line(unlocked);
folderLock.watch(log);
Crash.watch(log);
if (!Directory.Exists(assets)) return MissingAssets.stop(assets, log);
return await Crash.guard(log, async () =>
{
    if (WindowLibrary.problem() is { } noLibrary)
    {
        WindowProblem.tell(log, noLibrary, options.logToTerminal);
        return ExitCode.NoWindow;
    }
    Raylib.SetTraceLogLevel(options.logToTerminal ? TraceLogLevel.Warning : TraceLogLevel.Error);
    using var backend = new RaylibBackend(assets, log, options.preview);
    // The services and the first scene get ready in the background while the window opens.
    var onlineStart = Task.Run(() => OnlineServices.start(Pebblonia.Game.DeploymentSettings.load(options.deploymentFile ?? Path.Combine(assets, "deployment.json"), log), log, DataFolder.pushLoginFile(data)));
    await using var online = new OnlineServicesOwner(onlineStart);
    var preparing = Task.Run(() => FirstScene.prepare(assets, data, options, backend, log, onlineStart.Result));

    // The window library ends the process from inside its start-up when it has no display or no OpenGL 3.3 driver.
    using (var check = WindowCheck.run())
    {
        if (check.problem is { } missing)
        {
            WindowProblem.tell(log, missing, options.logToTerminal);
            return ExitCode.NoWindow;
        }
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.width, options.height, "Pebblonia English");
    }
    if (!Raylib.IsWindowReady())
    {
        WindowProblem.tell(log, WindowCheck.WindowRefused, options.logToTerminal);
        return ExitCode.NoWindow;
    }
    Raylib.SetWindowMinSize(480, 270);
    Raylib.SetExitKey(KeyboardKey.Null);   // a child's stray Escape must not close the game
    if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
    var icon = Raylib.LoadImage(Path.Combine(assets, "icon", "icon-256.png"));
    if (icon.Width > 0) { Raylib.SetWindowIcon(icon); Raylib.UnloadImage(icon); }

    // Waited for, not awaited: the window's graphics context belongs to this thread, and so must every call after.
    var first = preparing.Result;
    if (first is null)
    {
        Console.Error.WriteLine("The game's files are damaged or missing; the log says more.");
        Raylib.CloseWindow();
        return ExitCode.DamagedFiles;
    }

    bool opened;
    using (var renderer = new Renderer(assets, log, first.font))
    {
        backend.renderer = renderer;
        var engine = first.engine;
        engine.camera.resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        if (first is { pictures: { } pictures, scene: { } scene }) renderer.adopt(pictures, scene, engine.camera);
        foreach (var picture in Pebblonia.Game.GameServices.sheetPictures) renderer.decodeSoon(picture);
        opened = engine.start(first.scene);
        if (opened)
            new WindowLoop(engine, renderer, log, options.frameLog).run(options.quitAfter, DateTime.UtcNow - launched);
        else
            log.line("The first scene could not be opened; the game stops.");
        backend.renderer = null;
        engine.services.get<Pebblonia.Game.WordRecord>().flush();   // the last minute's play
    }
    Raylib.CloseWindow();
    if (!opened) Console.Error.WriteLine("The first scene could not be opened; the log says more.");
    return opened ? ExitCode.Ok : ExitCode.DamagedFiles;
});
