using System.Reflection;
using Pebblonia.Desktop;
using Pebblonia.Services;

namespace Pebblonia.Tests.Desktop;

/// <summary>The shipped game and the game under test are built alike: a part set for one is set for the other.</summary>
public class CompositionTests
{
    /// <summary>What a host brings of its own: its window or none, its log, its settings, its network and its trace.</summary>
    static readonly string[] HostParts = ["backend", "log", "store", "deployment", "mainThread", "trace", "services"];

    [Fact]
    public async Task the_desktop_builds_the_game_the_tests_build_with_only_its_real_services_more()
    {
        var log = new Log(record: true);
        await using var online = OnlineServices.start(DeploymentSettings.offline, log);
        var desktop = FirstScene.setup(Repo.assets, Harness.shippedScenes, Options.parse([], out _)!, new HeadlessBackend(), log,
            new KeyValueStore(), online);
        var tests = Harness.shippedSetup();

        Assert.Equal(settings(tests), settings(desktop));
        var desktopServices = serviceTypes(desktop);
        foreach (var real in serviceTypes(bare with { services = online.services }).Skip(serviceTypes(bare).Count))
            Assert.True(desktopServices.Remove(real), $"the desktop lacks its own {real.Name}");
        Assert.Equal(serviceTypes(tests), desktopServices);
    }

    /// <summary>An engine of nothing but its own services, to tell the host's from them.</summary>
    static readonly EngineSetup bare = new(Repo.assets, new SceneList([], ""), new KindRegistry(), new HeadlessBackend(), new Log(), new KeyValueStore());

    /// <summary>Every setting of the setup but the host's own, as text; the kinds by name, the scene list by its names.</summary>
    static List<string> settings(EngineSetup setup) =>
        typeof(EngineSetup).GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => !HostParts.Contains(p.Name) && p.Name != "EqualityContract")
            .Select(p => $"{p.Name} = {p.GetValue(setup) switch
            {
                KindRegistry kinds => string.Join(" ", kinds.all.Select(k => k.name).Order(StringComparer.Ordinal)),
                SceneList scenes => $"{scenes.launch}: {string.Join(" ", scenes.names)}",
                var value => value?.ToString(),
            }}")
            .ToList();

    static List<Type> serviceTypes(EngineSetup setup) => new HeadlessHost(setup).engine.services.types.ToList();
}
