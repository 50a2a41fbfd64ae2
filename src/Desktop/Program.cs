using System.Diagnostics;
using Pebblonia.Desktop;
using Pebblonia.Game;
using Pebblonia.Platform;
using Raylib_cs;

var launched = Process.GetCurrentProcess().StartTime.ToUniversalTime();
var options = Options.Parse(args, out var problem);
if (options is null)
{
    if (problem!.Length > 0) Console.Error.WriteLine(problem);
    Console.Error.WriteLine(Options.Usage);
    return problem.Length > 0 ? 2 : 0;
}

string assets = options.assetsDir ?? Path.Combine(AppContext.BaseDirectory, "assets");
if (options.checkScenes) return SceneCheck.run(assets);
string data = options.dataDir ?? DataFolder.Default();
using var log = new Log(DataFolder.LogFile(data), options.logToTerminal);

SceneList scenes;
try
{
    scenes = SceneList.Load(Path.Combine(assets, "scenes", "scenes.json"));
}
catch (Exception e) when (e is SceneFileException or IOException)
{
    log.line($"The scene list could not be read: {e.Message}");
    Console.Error.WriteLine($"The game's files are damaged or missing ({e.Message}).");
    return 1;
}

Raylib.SetTraceLogLevel(options.logToTerminal ? TraceLogLevel.Warning : TraceLogLevel.Error);
using var backend = new RaylibBackend(assets, log);

// Making the engine, reading the first scene and decoding its pictures need no window, so they run while it opens.
var firstScene = System.Threading.Tasks.Task.Run(() =>
{
    var store = new KeyValueStore(Path.Combine(data, "settings.json"), log);
    var engine = new Engine(new EngineSetup(assets, scenes, GameKinds.create(), backend, log, store) { trace = options.trace });
    var scene = engine.prepare(options.scene);
    return (engine, scene, pictures: scene is null ? null : Renderer.decode(assets, scene));
});

Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
Raylib.InitWindow(options.width, options.height, "Pebblonia English");
Raylib.SetWindowMinSize(480, 270);
Raylib.SetExitKey(KeyboardKey.Null);   // a child's stray Escape must not close the game
if (options.fullscreen) Raylib.ToggleBorderlessWindowed();
var icon = Raylib.LoadImage(Path.Combine(assets, "pictures", "star.png"));
if (icon.Width > 0) { Raylib.SetWindowIcon(icon); Raylib.UnloadImage(icon); }

using (var renderer = new Renderer(assets, log))
{
    backend.renderer = renderer;
    var (engine, scene, pictures) = firstScene.Result;
    engine.camera.resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    if (pictures is not null) renderer.adopt(pictures);
    if (engine.start(scene))
    {
        // Start-up garbage (scene files, decoding buffers) is gone for good now: hand its memory back at once.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.trim();
        new WindowLoop(engine, renderer, log).run(options.quitAfter, DateTime.UtcNow - launched);
    }
    else
        log.line("The first scene could not be opened; the game stops.");
    backend.renderer = null;
}
Raylib.CloseWindow();
return 0;
