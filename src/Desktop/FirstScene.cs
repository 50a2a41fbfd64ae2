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
        var store = new KeyValueStore(DataFolder.settingsFile(data), log);
        // The record of what the child knows lies beside the settings, and nowhere else: it stays on the device.
        var words = new WordRecord(DataFolder.wordsFile(data), log, TimeProvider.System);
        var engine = new Engine(setup(assets, scenes, options, backend, log, store, online, words));
        var scene = engine.prepare(options.scene);
        var font = Task.Run(() => GameFont.rasterise(GameFont.fileIn(assets)));
        // The window is expected at the size asked for: a backdrop is decoded at the size it will be drawn.
        engine.camera.resize(options.width, options.height);
        var pictures = scene is null ? null : PictureDecoder.decode(assets, scene, log, fitTo: engine.camera);
        return new FirstScene(engine, scene, pictures, font.Result);
    }

    /// <summary>The game as every host builds it, with this run's services, deployment, main thread and trace, and the child's word record when it keeps one.</summary>
    internal static EngineSetup setup(string assets, SceneList scenes, Options options, IBackend backend, Log log, KeyValueStore store,
        OnlineServices online, WordRecord? words = null) =>
        GameSetup.create(assets, scenes, backend, log, store, outside: words is null ? online.services : online.services.with(words)) with
        {
            trace = options.trace,
            deployment = online.deployment,
            mainThread = online.mainThread,
        };
}
