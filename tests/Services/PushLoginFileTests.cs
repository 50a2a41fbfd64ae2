using Pebblonia.ServicesHost;
using Pebblonia.Services;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The push login on disk against what a disk can hold in its place: devices, pipes, links out of the data folder or
/// round in a loop, files and links left under the name of the file being written, modes that let others read it,
/// and a folder with its name.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]   // links, pipes and modes of a Unix disk
public sealed class PushLoginFileTests : IDisposable
{
    const string Login = "device-0123456789abcdef0123456789abcdef";
    const string LoginJson = $$"""{"login": "{{Login}}", "password": "0123456789abcdef0123456789abcdef"}""";
    const UnixFileMode Private = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    readonly TemporaryFolder data = new(), elsewhere = new();

    public void Dispose()
    {
        data.Dispose();
        elsewhere.Dispose();
    }

    string file => Pebblonia.Desktop.DataFolder.pushLoginFile(data.path);

    /// <summary>A login file of this user's own elsewhere on the machine, which the game must not take for its own.</summary>
    string outside
    {
        get
        {
            string at = Path.Combine(elsewhere.path, "someone-elses.json");
            if (!File.Exists(at)) File.WriteAllText(at, LoginJson);
            return at;
        }
    }

    [Theory]
    [InlineData("a link to /dev/zero")]
    [InlineData("a pipe")]
    [InlineData("a link to a login outside the data folder")]
    [InlineData("a link through the data folder to a login outside it")]
    [InlineData("two links that lead to each other")]
    [InlineData("a file far larger than a login")]
    public void a_login_file_that_is_no_plain_file_of_the_folders_own_is_no_login_and_is_read_at_once(string what)
    {
        switch (what)
        {
            case "a link to /dev/zero": File.CreateSymbolicLink(file, "/dev/zero"); break;
            case "a pipe": HostileFiles.fifo(file); break;
            case "a link to a login outside the data folder": File.CreateSymbolicLink(file, outside); break;
            case "a link through the data folder to a login outside it":
                File.CreateSymbolicLink(Path.Combine(data.path, "step"), outside);
                File.CreateSymbolicLink(file, "step");
                break;
            case "two links that lead to each other":
                File.CreateSymbolicLink(Path.Combine(data.path, "other"), Path.GetFileName(file));
                File.CreateSymbolicLink(file, "other");
                break;
            default: File.WriteAllText(file, LoginJson[..^1] + ", \"pad\": \"" + new string('x', 1 << 20) + "\"}"); break;
        }
        Assert.Null(HostileFiles.within(() => new PushCredentialFile(file).load(), seconds: 5));
    }

    [Fact]
    public void a_link_to_another_file_in_the_data_folder_is_followed()
    {
        File.WriteAllText(Path.Combine(data.path, "login-backup.json"), LoginJson);
        File.CreateSymbolicLink(file, "login-backup.json");
        Assert.Equal(Login, new PushCredentialFile(file).load()?.login);
    }

    // What an earlier write, another program or another user left where the game writes: the new login is a file
    // of the game's own, closed to others, and nothing outside the data folder is touched.
    [Theory]
    [InlineData("a readable leftover of the old temporary name")]
    [InlineData("the old temporary name linked outside")]
    [InlineData("the login file linked outside")]
    [InlineData("the login file linked to a folder")]
    public void a_new_login_is_a_fresh_private_file_never_written_through_a_link(string what)
    {
        string oldTemporary = file + ".new";
        switch (what)
        {
            case "a readable leftover of the old temporary name":
                File.WriteAllText(oldTemporary, "");
                File.SetUnixFileMode(oldTemporary, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                break;
            case "the old temporary name linked outside": File.CreateSymbolicLink(oldTemporary, outside); break;
            case "the login file linked outside": File.CreateSymbolicLink(file, outside); break;
            default: File.CreateSymbolicLink(file, elsewhere.path); break;
        }
        new PushCredentialFile(file).save(new PushCredentials(Login, "a new password"));

        Assert.Null(new FileInfo(file).LinkTarget);
        Assert.Equal(Private, File.GetUnixFileMode(file));
        Assert.Contains("a new password", File.ReadAllText(file));
        Assert.Equal(LoginJson, File.ReadAllText(outside));
        Assert.Equal(["someone-elses.json"], Directory.GetFileSystemEntries(elsewhere.path).Select(Path.GetFileName));
        Assert.Equal("a new password", new PushCredentialFile(file).load()?.password);
    }

    [Fact]
    public void a_login_file_others_can_read_is_made_private_with_one_line()
    {
        File.WriteAllText(file, LoginJson);
        File.SetUnixFileMode(file, Private | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var log = new Log(record: true);
        Assert.Equal(Login, new PushCredentialFile(file, log).load()?.login);
        Assert.Equal(Private, File.GetUnixFileMode(file));
        Assert.Contains("this user's alone", Assert.Single(log.lines));
        Assert.DoesNotContain(Login, log.lines[0]);
    }

    [Fact]
    public async Task a_folder_with_the_logins_name_costs_one_registration_and_not_one_every_start()
    {
        Directory.CreateDirectory(Path.Combine(file, "inside"));
        await using var services = await LocalServices.start(HostOptions.ephemeral);
        string token;
        await using (var first = await PushRig.start(file, services)) token = first.token;
        await using (var second = await PushRig.start(file, services)) Assert.Equal(token, second.token);
        await using (var third = await PushRig.start(file, services)) Assert.Equal(token, third.token);
        Assert.Equal(1, services.answeredRegistrations);
        Assert.True(File.Exists(file));
        Assert.True(Directory.Exists(Path.Combine(Assert.Single(SetAside.copiesOf(file)), "inside")));
    }
}
