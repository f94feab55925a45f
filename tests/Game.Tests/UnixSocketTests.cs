/*
 * Checks UnixSocket.Answers against real listening sockets: it is true only while a server listens
 * at that very file path or abstract name, false otherwise, and null away from Linux.
 */
using System.Net.Sockets;
using Blastline.Engine.Raylib;
using Xunit;

namespace Blastline.Game.Tests;

public class UnixSocketTests
{
    [Fact]
    public void A_socket_answers_while_a_server_listens_on_it_by_file_or_abstract_name()
    {
        if (!OperatingSystem.IsLinux())
        {
            Assert.Null(UnixSocket.Answers("/tmp/.X11-unix/X0"));
            return;
        }
        string dir = Directory.CreateTempSubdirectory("blastline-socket-").FullName;
        try
        {
            string file = Path.Combine(dir, "X7");
            // A leading zero character puts a name in Linux's abstract namespace, where no file is
            // made. The rest is the same text as the file path, yet it is a different address.
            string name = "\0" + file;
            Assert.False(UnixSocket.Answers(file));
            Assert.False(UnixSocket.Answers(name));
            using (var server = Listen(file))
                Assert.True(UnixSocket.Answers(file));
            // The file is left behind with nobody listening.
            Assert.False(UnixSocket.Answers(file));
            using (var server = Listen(name))
            {
                Assert.True(UnixSocket.Answers(name));
                Assert.False(UnixSocket.Answers(file), "the abstract name is not the file's");
            }
            // Names the address cannot hold.
            Assert.False(UnixSocket.Answers(""));
            // 125 characters, more than the 108 bytes a Linux socket address has for its path; the
            // answer is false, not an exception.
            Assert.False(UnixSocket.Answers("/tmp/" + new string('x', 120)));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    static Socket Listen(string path)
    {
        var s = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        s.Bind(new UnixDomainSocketEndPoint(path));
        // Nothing calls Accept: the backlog alone lets a client connect.
        s.Listen(4);
        return s;
    }
}
