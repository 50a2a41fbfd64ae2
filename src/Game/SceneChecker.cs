namespace Pebblonia.Game;

/// <summary>
/// Checks the shipped scenes for what the game relies on but a scene file can still get wrong: each fault names
/// the scene, the node path and what is missing. The loader has already refused files that are malformed or
/// name unknown kinds, fields, nodes or operations; such a refusal is reported as a fault too. Each of the game's
/// sheets is shown once, as the game shows it (<see cref="SheetTrial"/>), and its pictures and sounds checked as a scene's.
/// </summary>
public static class SceneChecker
{
    /// <summary>Scene names that code changes to by name, whatever the scene files say.</summary>
    public static IReadOnlyList<string> namedByCode => SceneNames.all;

    public static List<string> check(string assetsRoot, SceneList list, KindRegistry kinds, string? scenesFolder = null)
    {
        var faults = new List<string>();
        var loader = new SceneLoader(kinds, assetsRoot, scenesFolder, DeploymentSettings.offline);
        foreach (var name in namedByCode)
            if (list.indexOf(name) < 0) faults.Add($"scene list: the game changes to '{name}', which it does not hold");

        for (int index = 0; index < list.names.Count; index++)
        {
            string name = list.names[index];
            Scene scene;
            try
            {
                scene = loader.inspect(name, index);
            }
            catch (SceneFileException e)
            {
                faults.Add($"{name}: {e.Message}");
                continue;
            }
            void fault(SceneNode node, string problem) => faults.Add($"{name}: {node.path}: {problem}");
            LevelChecks.check(scene, fault);
            MatchChecks.check(scene, fault);
            ListenChecks.check(scene, fault);
            foreach (var node in SceneWalk.below(scene.root)) checkButtons(node, list, index, fault);
            foreach (var node in SceneWalk.below(scene.root)) checkPopup(node, fault);
            checkAssets(scene.root, assetsRoot, fault);
            foreach (var node in SceneWalk.below(scene.root)) checkAssets(node, assetsRoot, fault);
        }
        checkSheets(assetsRoot, kinds, faults);
        return faults;
    }

    static void checkSheets(string assetsRoot, KindRegistry kinds, List<string> faults) =>
        SheetTrial.run(assetsRoot, kinds, faults.Add, sheet =>
        {
            int below = sheet.root.path.Length + 1;
            foreach (var node in SceneWalk.below(sheet.root))
                checkAssets(node, assetsRoot, (node, problem) => faults.Add($"sheet {sheet.name}: {node.path[below..]}: {problem}"));
        });

    /// <summary>A node's pictures and sounds the game would refuse to decode: too large a picture, a sound shorter than its header says.</summary>
    static void checkAssets(SceneNode node, string assetsRoot, Action<SceneNode, string> fault)
    {
        if (node.firstAttached<Picture>() is { } p && AssetLimits.pictureProblem(Path.Combine(assetsRoot, p.image)) is { } pictureProblem)
            fault(node, $"picture {p.image} would be refused: {pictureProblem}");
        foreach (var s in node.allAttached<SoundEmitter>())
            if (AssetLimits.soundProblem(Path.Combine(assetsRoot, s.clip)) is { } soundProblem)
                fault(node, $"sound {s.clip} would be refused: {soundProblem}");
    }

    /// <summary>
    /// The quit question must be a pop-up: unmarked, the banner beside it would still take presses. A pop-up names its
    /// No, which Escape and a gamepad's B press: without one, a child on keys or a gamepad has one way out less.
    /// </summary>
    static void checkPopup(SceneNode node, Action<SceneNode, string> fault)
    {
        if (node.modal && node.escapeButton is null)
            fault(node, "is a pop-up that names no \"escape\" button, so Escape cannot answer it");
        if (node.firstAttached<exit_pop>() is { exit_popz: { modal: false } panel })
            fault(panel, "is the quit question but not marked \"modal\", so presses outside it still count");
    }

    /// <summary>A button's way on must lead somewhere: no "next" in the last scene, no scene the list lacks.</summary>
    static void checkButtons(SceneNode node, SceneList list, int index, Action<SceneNode, string> fault)
    {
        if (node.firstAttached<PushButton>() is not { } button) return;
        foreach (var b in button.bindings)
        {
            if (b.kind == nameof(exit) && b.operation == nameof(exit.next_level) && index == list.names.Count - 1)
                fault(node, "offers next_level in the last scene of the scene list");
            if (b.kind == nameof(changer) && b.argument is string target && list.indexOf(target) < 0)
                fault(node, $"opens scene '{target}', which the scene list does not hold");
        }
    }
}
