using System.Buffers.Binary;
using System.Diagnostics;

namespace Pebblonia.Tests;

/// <summary>Things a disk can put where the game expects a plain file.</summary>
static class HostileFiles
{
    /// <summary>A named pipe: opening it to read waits until something opens it to write.</summary>
    public static void fifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    /// <summary>Puts a pipe, a folder or nothing at all in the place of a file, by name.</summary>
    public static void make(string what, string path)
    {
        switch (what)
        {
            case "pipe": fifo(path); break;
            case "folder": Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            default: throw new ArgumentException(what);
        }
    }

    /// <summary>Runs a step that must not wait on anything; fails the test instead of hanging it.</summary>
    public static T within<T>(Func<T> step, double seconds = 10)
    {
        var run = Task.Run(step);
        Assert.True(run.Wait(TimeSpan.FromSeconds(seconds)), "the step waited on the file");
        return run.Result;
    }

    /// <summary>A PNG signature and header chunk claiming a size; nothing after it.</summary>
    public static byte[] pngHeader(uint width, uint height)
    {
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8; bytes[25] = 6;
        return bytes;
    }

    /// <summary>A mono 16-bit WAV holding <paramref name="held"/> bytes of silence whose data chunk claims <paramref name="claimed"/>.</summary>
    public static byte[] wavHeader(uint claimed, int held = 1000)
    {
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write("RIFF"u8); w.Write(36u + claimed); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16u); w.Write((ushort)1); w.Write((ushort)1); w.Write(22050u); w.Write(44100u); w.Write((ushort)2); w.Write((ushort)16);
        w.Write("data"u8); w.Write(claimed); w.Write(new byte[held]);
        w.Flush();
        return m.ToArray();
    }
}
