using System.Runtime.InteropServices;
using System.Text;
using Pebblonia.Desktop;

namespace Pebblonia.Tests.Desktop;

/// <summary>
/// An X server resets itself when its last client leaves, and drops a connection that arrives meanwhile. Under Xvfb
/// the window check is the game's first and only client, so it must still be connected when the window library
/// connects, or a start now and then dies inside the window library.
/// </summary>
public sealed class WindowCheckTests
{
    [NeedsXvfb]
    public void the_check_stays_connected_to_the_display_until_its_answer_is_let_go()
    {
        // A server of its own: no other client may keep it from resetting.
        using var server = new XvfbDisplay();
        var answer = GlxProbe.run(server.required, null);
        Assert.Null(answer.problem);

        // Xvfb gives each new client the lowest free number. The window library's connection comes second: the
        // check is still the first.
        nint window = connect(server.display, out int windowClient);
        try
        {
            Assert.Equal(2, windowClient);
            answer.Dispose();
            // Let go, the check's number is free for the next client.
            nint next = connect(server.display, out int nextClient);
            xcb_disconnect(next);
            Assert.Equal(1, nextClient);
        }
        finally
        {
            xcb_disconnect(window);
        }
    }

    /// <summary>A connection served by the display, and the number the server gave its client.</summary>
    static nint connect(string display, out int client)
    {
        nint c = xcb_connect(Encoding.UTF8.GetBytes(display + "\0"), out _);
        Assert.True(xcb_connection_has_error(c) == 0, $"the display {display} dropped a new connection");
        // The setup's resource id base holds the client's number above the ids it may make itself (2^21 of them,
        // with Xvfb's default of 256 clients).
        uint resourceBase = (uint)Marshal.ReadInt32(xcb_get_setup(c), 12);
        client = (int)(resourceBase >> 21);
        return c;
    }

    [DllImport("libxcb.so.1")] static extern nint xcb_connect(byte[] display, out int screen);
    [DllImport("libxcb.so.1")] static extern int xcb_connection_has_error(nint c);
    [DllImport("libxcb.so.1")] static extern nint xcb_get_setup(nint c);
    [DllImport("libxcb.so.1")] static extern void xcb_disconnect(nint c);
}
