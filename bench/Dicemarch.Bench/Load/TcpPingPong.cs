using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Dicemarch.Bench.Load;

/// <summary>
/// The floor of any relay on this machine: a raw loopback TCP ping-pong, one small message there and
/// back at a time between two blocking sockets, no framing, no thread hand-over.
/// </summary>
public static class TcpPingPong
{
    private const int MessageBytes = 32;

    /// <summary>The median round trip, in milliseconds, of <paramref name="rounds"/> after a warm-up.</summary>
    public static double MedianMilliseconds(int rounds)
    {
        using var listener = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
        listener.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        listener.Listen(1);
        var echo = new Thread(() =>
        {
            using var peer = listener.Accept();
            peer.NoDelay = true;
            var buffer = new byte[MessageBytes];
            while (ReadFully(peer, buffer)) peer.Send(buffer);
        }) { IsBackground = true };
        echo.Start();

        using var client = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
        client.Connect(listener.LocalEndPoint!);
        var message = new byte[MessageBytes];
        var answer = new byte[MessageBytes];
        var times = new double[rounds];
        for (int i = -rounds / 10; i < rounds; i++)
        {
            long sent = Stopwatch.GetTimestamp();
            client.Send(message);
            if (!ReadFully(client, answer)) throw new IOException("the echo ended");
            if (i >= 0) times[i] = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
        }
        client.Shutdown(SocketShutdown.Both);
        echo.Join(TimeSpan.FromSeconds(5));
        Array.Sort(times);
        return times[rounds / 2];
    }

    private static bool ReadFully(Socket socket, byte[] buffer)
    {
        int read = 0;
        while (read < buffer.Length)
        {
            int got = socket.Receive(buffer, read, buffer.Length - read, SocketFlags.None);
            if (got == 0) return false;
            read += got;
        }
        return true;
    }
}
