using Pebblonia.Game;
using Pebblonia.Platform;
using Pebblonia.Services;
using Raylib_cs;

namespace Pebblonia.Desktop;

/// <summary>The engine with its first scene read and that scene's pictures decoded, ready for the window.</summary>
sealed record FirstScene(Engine engine, Scene? scene, Dictionary<string, Image>? pictures, GameFont.Rasters? font)
{
    /// <summary>
    /// Reads the scene list, makes the engine, reads the first scene, decodes its pictures and rasterises the font. None of it needs the
    /// window, so it runs while the window opens. Null when the game's files are damaged (logged).
    /// </summary>
    public static FirstScene? prepare(string assets, string data, Options options, IBackend backend, Log log, OnlineServices online)
    {
        SceneList scenes;
        try
        {
            scenes = SceneList.load(Path.Combine(assets, "scenes", "scenes.json"));
        }
        catch (Exception e) when (e is SceneFileException or IOException or UnauthorizedAccessException)
        {
            log.line($"The scene list could not be read: {e.Message}");
            return null;
        }
        var store = new KeyValueStore(Path.Combine(data, "settings.json"), log);
        var engine = new Engine(setup(assets, scenes, options, backend, log, store, online));
        var scene = engine.prepare(options.scene);
        var font = Task.Run(() => GameFont.rasterise(GameFont.fileIn(assets)));
        // The window is expected at the size asked for: a backdrop is decoded at the size it will be drawn.
        engine.camera.resize(options.width, options.height);
        var pictures = scene is null ? null : PictureDecoder.decode(assets, scene, log, fitTo: engine.camera);
        return new FirstScene(engine, scene, pictures, font.Result);
    }

    /// <summary>The game as every host builds it, with this run's services, deployment, main thread and trace.</summary>
    internal static EngineSetup setup(string assets, SceneList scenes, Options options, IBackend backend, Log log, KeyValueStore store,
        OnlineServices online) =>
        GameSetup.create(assets, scenes, backend, log, store, outside: online.services) with
        {
            trace = options.trace,
            deployment = online.deployment,
            mainThread = online.mainThread,
        };
}
