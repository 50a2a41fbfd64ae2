/*
 * Checks how the game starts and how it ends when it cannot go on. Most tests run the game as a
 * process of its own through GameProcess.run and judge it by exit code, error text and the files
 * it leaves; the data folder lock and the crash guard are also called directly in the test
 * process. Each test works below one temporary folder, where it builds the situation it needs: a
 * held lock, a missing folder or a damaged copy of the assets.
 */
using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

public sealed class StartUpTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test gets an empty folder of
    /// its own, and Dispose deletes it with whatever the game wrote there.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("pebblonia-start-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void a_second_game_on_a_data_folder_in_use_says_so_and_stops_without_touching_it()
    {
        string data = Path.Combine(folder, "data");
        Assert.True(DataFolder.claim(data, out var held));
        using (held)
        {
            // A true result alone does not prove a lock: claim also returns true, with a problem
            // set, where the folder cannot be locked.
            Assert.Null(held.problem);
            var second = GameProcess.run("--data-dir", data);
            Assert.Equal(ExitCode.AlreadyRunning, second.exitCode);
            Assert.Contains("already running", second.errors);
            // The refused start must leave nothing behind, not even the log.txt that a start
            // writes into its data folder. Only on Windows does the held lock itself show up as a
            // file.
            Assert.Equal(OperatingSystem.IsWindows() ? ["running.lock"] : [], Directory.GetFileSystemEntries(data).Select(Path.GetFileName));
            // The lock is the system's: within this process too, a second claim is refused while the first holds it.
            Assert.False(DataFolder.claim(data, out _));
        }
        // Let go, the folder can be claimed again; a process another test is starting may hold a copy of the handle
        // for the instant between its fork and its exec, so the claim is tried for a moment.
        FolderLock? again = null;
        // Tries about every 20 ms for up to two seconds. A successful claim sets again, which ends
        // the loop after one last sleep.
        for (var until = DateTime.UtcNow.AddSeconds(2); again is null && DateTime.UtcNow < until; Thread.Sleep(20))
            if (DataFolder.claim(data, out var claimed)) again = claimed;
        Assert.NotNull(again);
        again.Dispose();
    }

    [Fact]
    public void a_data_folder_that_cannot_hold_the_lock_does_not_stop_the_game()
    {
        string notAFolder = Path.Combine(folder, "file");
        // A plain file stands where the folder should be, so no lock file can be made below it.
        // The claim still succeeds and carries the reason in problem.
        File.WriteAllText(notAFolder, "");
        Assert.True(DataFolder.claim(notAFolder, out var held));
        Assert.Contains("cannot be locked", held.problem);
    }

    [Fact]
    public void a_game_away_from_its_assets_folder_says_so_plainly_and_exits_1_before_opening_a_window()
    {
        string data = Path.Combine(folder, "data");
        string assets = Path.Combine(folder, "no-assets-here");
        var run = GameProcess.run("--data-dir", data, "--assets", assets);
        Assert.Equal(ExitCode.DamagedFiles, run.exitCode);
        Assert.Contains(MissingAssets.sentence(assets), run.errors);
        // The same sentence must reach both the error stream and the log in the data folder, so
        // the data folder is already in use when the assets are found missing.
        Assert.Contains(MissingAssets.sentence(assets), File.ReadAllText(Path.Combine(data, "log.txt")));
        Assert.DoesNotContain("cannot open its window", run.errors);   // stopped before it looked for a window
    }

    [Fact]
    public void checking_scenes_without_a_scene_list_says_what_is_missing_and_exits_1()
    {
        // The test folder is empty, so the list is looked for at scenes/scenes.json below it and
        // is not there. The errors must give the full path as well as the short name.
        var run = GameProcess.run("--check-scenes", "--assets", folder);
        Assert.Equal(1, run.exitCode);
        Assert.Contains("scenes.json: is missing", run.errors);
        Assert.Contains(Path.Combine(folder, "scenes", "scenes.json"), run.errors);
    }

    /// <summary>A copy of the shipped assets to damage.</summary>
    string copyOfAssets()
    {
        string assets = Path.Combine(folder, "assets");
        foreach (var file in Directory.GetFiles(Repo.assets, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(assets, Path.GetRelativePath(Repo.assets, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            // File.Copy refuses to overwrite, so a test can call this only once. Damage is done to
            // the copy, never to the shipped assets that other tests read.
            File.Copy(file, copy);
        }
        return assets;
    }

    [Fact]
    public void checking_scenes_with_a_link_to_the_root_and_one_round_in_a_loop_names_both_and_follows_neither()
    {
        // On Windows the test passes here without checking anything.
        if (OperatingSystem.IsWindows()) return;
        string assets = copyOfAssets();
        Directory.CreateSymbolicLink(Path.Combine(assets, "pictures", "up"), "/");
        // The link's target is relative to the folder holding it, so loop leads back to pictures.
        // A check that followed it would see pictures/loop/loop and so on, and one that followed
        // up would walk the whole file system.
        Directory.CreateSymbolicLink(Path.Combine(assets, "pictures", "loop"), ".");
        // Counted in the shipped assets, not in the copy, so the links cannot change the expected
        // number: they add two faults and no decoded file.
        int shipped = Directory.GetFiles(Path.Combine(Repo.assets, "pictures"), "*", SearchOption.AllDirectories).Length
                      + Directory.GetFiles(Path.Combine(Repo.assets, "sounds"), "*", SearchOption.AllDirectories).Length;

        var run = GameProcess.run("--check-scenes", "--assets", assets);
        Assert.Equal(1, run.exitCode);
        // The whole error output is compared, order included: loop comes before up although it was
        // created second.
        Assert.Equal([
            "pictures/loop: it is a link to a folder, which the check does not follow",
            "pictures/up: it is a link to a folder, which the check does not follow",
        ], run.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.EndsWith($"{shipped} pictures and sounds decoded: 2 fault(s).", run.output.Trim());
    }

    [Fact]
    public void checking_scenes_with_no_display_names_a_damaged_sheet_layout_and_a_sound_that_does_not_decode()
    {
        string assets = copyOfAssets();
        File.WriteAllText(Path.Combine(assets, "sheets", "share-sheet.json"), """{ "nodes": [ { "name": "panel", "shade": 1 } ] }""");
        var silent = HostileFiles.wavHeader(1000);
        // Byte 22 is the low byte of the 16-bit channel count in a standard WAV header.
        silent[22] = 0;   // no channels: the header's sizes hold, the decoder refuses it
        File.WriteAllBytes(Path.Combine(assets, "sounds", "apple.wav"), silent);

        var run = GameProcess.run("--check-scenes", "--assets", assets);
        Assert.Equal(1, run.exitCode);
        // Both faults must come out of one run: the bad sheet must not stop the check before it
        // reaches the sounds.
        Assert.Equal([
            "sheet share-sheet: share-sheet.json: node 'share-sheet/panel', shade: is not a known key",
            "sounds/apple.wav: the sound cannot be decoded",
        ], run.errors.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        Assert.EndsWith("decoded: 2 fault(s).", run.output.Trim());
    }

    [Fact]
    public async Task a_fault_nothing_caught_ends_the_game_with_one_line_naming_it_and_a_non_zero_exit()
    {
        var log = new Log(record: true);
        // The exception is thrown on a pool thread and reaches the guard through the awaited task.
        // The lambda states its int return type because a body that only throws gives the compiler
        // none to infer.
        int exit = await Crash.guard(log, () => Task.Run(int () => throw new InvalidDataException("the disk lied")));
        Assert.Equal(ExitCode.Fault, exit);
        var line = Assert.Single(log.lines);
        Assert.Contains("System.IO.InvalidDataException", line);
        // The message must end the line, so no stack trace may follow it.
        Assert.EndsWith(": the disk lied", line);
    }
}
