using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;

namespace Pebblonia.ServicesHost;

/// <summary>
/// Answers RabbitMQ's HTTP auth backend (rabbitmq_auth_backend_http) for the push service: every node of a cluster
/// asks it whether a login may connect and what it may read and write, and it works each device login out from the
/// key (<see cref="DeviceLogins"/>), so no node holds a login and registering writes nothing anywhere. It keeps
/// nothing either, so every copy of the token service can answer, one for each node. The rules are those of
/// tools/mosquitto/acl and its plugin, on RabbitMQ's routing keys (MQTT's "/" is ".", "+" is "*"):
/// a device may read only its own and everyone's messages, a registration only write its own question and read its
/// own answer, the sender only write messages, the token service only read questions and write answers.
/// </summary>
public sealed class BrokerAuthHttp : IAsyncDisposable
{
    readonly WebApplication app;

    BrokerAuthHttp(WebApplication app, int port)
    {
        this.app = app;
        this.port = port;
    }

    public int port { get; }

    public sealed record Logins(DeviceLogins devices, string registerUser, string registerPassword, string senderUser, string senderPassword,
        string tokensUser, string tokensPassword);

    public static async Task<BrokerAuthHttp> start(int port, Logins logins)
    {
        var builder = LoopbackServer.builder(port);
        var app = builder.Build();
        // RabbitMQ sends GET with the fields in the query string, or POST with a form (auth_http.http_method).
        static async Task<IQueryCollection> fields(HttpRequest r) =>
            r.HasFormContentType ? new QueryCollection((await r.ReadFormAsync()).ToDictionary(f => f.Key, f => f.Value)) : r.Query;
        app.MapMethods("/auth/user", ["GET", "POST"], async (HttpRequest r) => answer(userAllowed(logins, await fields(r))));
        app.MapMethods("/auth/vhost", ["GET", "POST"], async (HttpRequest r) => answer((await fields(r))["vhost"] == "/"));
        // Queues and the exchange: the MQTT plugin's own, for any known login; what flows through them is the topic check's.
        app.MapMethods("/auth/resource", ["GET", "POST"], async (HttpRequest r) => answer((await fields(r))["vhost"] == "/"));
        app.MapMethods("/auth/topic", ["GET", "POST"], async (HttpRequest r) => answer(topicAllowed(logins, await fields(r))));
        await app.StartAsync();
        return new BrokerAuthHttp(app, LoopbackServer.boundPort(app));
    }

    static IResult answer(bool allowed) => Results.Text(allowed ? "allow" : "deny", "text/plain");

    static bool userAllowed(Logins l, IQueryCollection f)
    {
        string user = f["username"].ToString(), password = f["password"].ToString();
        if (user == l.registerUser) return same(password, l.registerPassword);
        if (user == l.senderUser) return same(password, l.senderPassword);
        if (user == l.tokensUser) return same(password, l.tokensPassword);
        return l.devices.isLoginOf(user, password);
    }

    static bool same(string given, string expected) =>
        System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected));

    static bool topicAllowed(Logins l, IQueryCollection f)
    {
        if (f["vhost"] != "/" || f["resource"] != "topic" || f["name"] != "amq.topic") return false;
        string user = f["username"].ToString(), key = f["routing_key"].ToString(), clientId = f["variable_map.client_id"].ToString();
        bool read = f["permission"] == "read", write = f["permission"] == "write";
        if (user == l.registerUser)
            return PushTopics.isClientId(clientId) && (write && key == "pebblonia.register." + clientId || read && key == "pebblonia.registered." + clientId);
        if (user == l.senderUser) return write && (key == "pebblonia.everyone" || key.StartsWith("pebblonia.to.", StringComparison.Ordinal) && PushTopics.isLogin(key["pebblonia.to.".Length..]));
        if (user == l.tokensUser) return read && key == "pebblonia.register.*" || write && key.StartsWith("pebblonia.registered.", StringComparison.Ordinal);
        return PushTopics.isLogin(user) && read && (key == "pebblonia.everyone" || key == "pebblonia.to." + user);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
