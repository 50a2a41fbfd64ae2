/*
 * Starts the real auth HTTP server for a test case and checks its plain "allow" or "deny" bodies.
 * xUnit builds a new instance for each case, so InitializeAsync starts a fresh server and
 * DisposeAsync stops it, while the static logins are shared by all cases. Each test turns its row
 * into form fields and sends them through ask to the user, topic or vhost path. The server gets
 * the same login values that the tests later send, so a denial comes from the rule under test.
 */
using Pebblonia.ServicesHost;

namespace Pebblonia.Tests.Services;

/// <summary>
/// The token service's answers to RabbitMQ's HTTP auth backend, over real HTTP as a node asks them: which logins may
/// connect, and what each may read and write on the MQTT plugin's exchange.
/// </summary>
public sealed class BrokerAuthHttpTests : IAsyncLifetime
{
    static readonly HostOptions o = new();
    /// <summary>
    /// The server must be given this same instance, because device and other are derived from it.
    /// Static initialisers run in textual order, so this and password have to stay above device.
    /// </summary>
    static readonly DeviceLogins keyed = DeviceLogins.fresh();
    static readonly string password = new('a', 64);
    static readonly string device = keyed.loginFor(password);
    static readonly string other = keyed.loginFor(new string('b', 64));
    const string clientId = "pebblonia-0123456789abcdef";

    BrokerAuthHttp auth = null!;
    readonly HttpClient http = new();

    /// <summary>
    /// Port 0 asks the system for a free port; ask reads the real one from auth.port.
    /// </summary>
    public async Task InitializeAsync() => auth = await BrokerAuthHttp.start(0, new BrokerAuthHttp.Logins(keyed, o.registerUser, o.registerPassword,
        o.senderUser, o.senderPassword, TokenService.DefaultUser, TokenService.DefaultPassword));

    public async Task DisposeAsync()
    {
        http.Dispose();
        await auth.DisposeAsync();
    }

    /// <summary>
    /// The status code is not checked, so an error page shows up as a body that differs from the
    /// expected word.
    /// </summary>
    async Task<string> ask(string path, params (string, string)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2)));
        var answer = await http.PostAsync($"http://127.0.0.1:{auth.port}/auth/{path}", form);
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Public because the public test methods take it as a parameter.
    /// </summary>
    public enum Who { device, registration, sender, tokens }

    static string user(Who who) => who switch { Who.device => device, Who.registration => o.registerUser, Who.sender => o.senderUser, _ => TokenService.DefaultUser };

    [Theory]
    [InlineData(Who.device, "own", "allow")]
    [InlineData(Who.device, "another device's", "deny")]
    [InlineData(Who.device, "", "deny")]
    [InlineData(Who.registration, "own", "allow")]
    [InlineData(Who.registration, "another device's", "deny")]
    [InlineData(Who.sender, "own", "allow")]
    [InlineData(Who.tokens, "own", "allow")]
    [InlineData(Who.tokens, "the sender's", "deny")]
    public async Task only_a_known_login_with_its_own_password_may_connect(Who who, string whose, string expected)
    {
        // A label without an arm of its own gives the empty password. For example, registration
        // with "another device's" sends 64 letters b, the password behind other, which must not
        // open the registration login.
        string given = whose switch
        {
            "own" => who switch { Who.device => password, Who.registration => o.registerPassword, Who.sender => o.senderPassword, _ => TokenService.DefaultPassword },
            "another device's" => new string('b', 64),
            "the sender's" => o.senderPassword,
            _ => "",
        };
        Assert.Equal(expected, await ask("user", ("username", user(who)), ("password", given)));
    }

    /// <summary>
    /// Attribute arguments must be constants, so rows hold placeholders for the login names made at
    /// run time.
    /// </summary>
    [Theory]
    [InlineData(Who.device, "read", "pebblonia.to.{device}", "allow")]
    [InlineData(Who.device, "read", "pebblonia.everyone", "allow")]
    [InlineData(Who.device, "read", "pebblonia.to.{other}", "deny")]
    [InlineData(Who.device, "read", "pebblonia.to.*", "deny")]
    [InlineData(Who.device, "read", "#", "deny")]
    [InlineData(Who.device, "write", "pebblonia.to.{device}", "deny")]
    [InlineData(Who.device, "write", "pebblonia.everyone", "deny")]
    [InlineData(Who.registration, "write", "pebblonia.register.{client}", "allow")]
    [InlineData(Who.registration, "read", "pebblonia.registered.{client}", "allow")]
    [InlineData(Who.registration, "read", "pebblonia.registered.pebblonia-someone-else", "deny")]
    [InlineData(Who.registration, "read", "pebblonia.register.{client}", "deny")]
    [InlineData(Who.registration, "write", "pebblonia.everyone", "deny")]
    [InlineData(Who.sender, "write", "pebblonia.to.{device}", "allow")]
    [InlineData(Who.sender, "write", "pebblonia.everyone", "allow")]
    [InlineData(Who.sender, "write", "pebblonia.to.*", "deny")]
    [InlineData(Who.sender, "read", "pebblonia.everyone", "deny")]
    [InlineData(Who.tokens, "read", "pebblonia.register.*", "allow")]
    [InlineData(Who.tokens, "write", "pebblonia.registered.{client}", "allow")]
    [InlineData(Who.tokens, "read", "pebblonia.to.{device}", "deny")]
    public async Task each_login_reads_and_writes_only_its_own_routing_keys(Who who, string permission, string key, string expected)
    {
        // Wildcards pass through unchanged: a device asking to read "pebblonia.to.*" would cover
        // every device's key, so that row expects "deny".
        string routingKey = key.Replace("{device}", device).Replace("{other}", other).Replace("{client}", clientId);
        // The registration rows depend on variable_map.client_id: a key ending in this client id
        // is allowed, one ending in "pebblonia-someone-else" is denied.
        Assert.Equal(expected, await ask("topic", ("username", user(who)), ("vhost", "/"), ("resource", "topic"), ("name", "amq.topic"),
            ("permission", permission), ("routing_key", routingKey), ("variable_map.client_id", clientId)));
    }

    [Fact]
    public async Task another_exchange_or_vhost_is_refused()
    {
        // The topic test allows a device to read this key on amq.topic; here the exchange is
        // another.
        Assert.Equal("deny", await ask("topic", ("username", device), ("vhost", "/"), ("resource", "topic"), ("name", "amq.fanout"),
            ("permission", "read"), ("routing_key", "pebblonia.everyone")));
        Assert.Equal("deny", await ask("vhost", ("username", device), ("vhost", "other")));
        // The same login passes on "/", so the denial above comes from the vhost name.
        Assert.Equal("allow", await ask("vhost", ("username", device), ("vhost", "/")));
    }
}
