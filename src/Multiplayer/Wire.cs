using System.Buffers.Binary;

namespace Multiplayer;

/// <summary>
/// The game-server wire, written down once. TCP (TLS off loopback); a frame is a 4-byte
/// big-endian length and one encoded data object; a length of 0 or above the frame limit is
/// refused before anything is allocated. Every message is an object whose "k" (int) names its
/// kind. The first frame each way is the handshake; nothing else is sent before it.
///
///   kind  dir  name              keys
///   0     both handshake         "v" int protocol version; from the server on refusal "e" text reason
///   1     c>s  login             "u" text user, "p" text password, "z" text zone, "o" object parameters
///   2     c>s  logout            -
///   3     c>s  set user vars     "v" object name -> value (null, bool, int, double, text)
///   4     c>s  init buddy list   -
///   5     c>s  set buddy vars    "v" object as kind 3
///   6     c>s  extension         "c" text command, "p" object, "r" int room id (-1 = zone)
///   7     c>s  public message    "r" int room id, "m" text
///   8     c>s  keep-alive        -
///   20    s>c  login ok          "z" text zone, "u" user
///   21    s>c  login error       "ec" text code, "em" text message
///   22    s>c  room join         "room" room
///   23    s>c  user enter room   "r" int room id, "u" user
///   24    s>c  user exit room    "r" int room id, "i" int user id
///   25    s>c  room vars         "r" int room id, "v" object name -> value (room kinds add object)
///   26    s>c  user vars         "i" int user id, "v" object as kind 3
///   27    s>c  public message    "r" int room id, "i" int sender id, "m" text
///   28    s>c  extension         "c" text command, "p" object, "r" int room id (-1 = zone)
///   29    s>c  buddy list init   "b" array of buddies
///   30    s>c  buddy add         "b" buddy
///   31    s>c  buddy remove      "n" text name
///   32    s>c  buddy vars        "n" text name, "v" object as kind 3
///   33    s>c  buddy online      "n" text name, "o" bool
///   34    s>c  buddy error       "em" text
///   35    s>c  refused           "em" text: a request the server would not carry out
///   36    s>c  keep-alive reply  -
///   37    s>c  logout ok         -
///
///   user   {"i" int id, "n" text name, "v" object vars}
///   room   {"i" int id, "n" text name, "v" object vars, "u" array of users}
///   buddy  {"n" text name, "o" bool online, "v" object vars; names starting "$" are the server's}
/// A variable set to null removes it. Only "changed" names travel, so a vars object is also the
/// list of changed variables.
/// </summary>
public static class Wire
{
    public const int ProtocolVersion = 1;
    public const int DefaultMaxFrameBytes = 1 << 20;
    public const int HeaderBytes = 4;
    public const int ZoneRoom = -1;

    public const string Kind = "k";

    public static class K
    {
        public const int Handshake = 0;
        public const int Login = 1;
        public const int Logout = 2;
        public const int SetUserVars = 3;
        public const int InitBuddyList = 4;
        public const int SetBuddyVars = 5;
        public const int Extension = 6;
        public const int PublicMessage = 7;
        public const int KeepAlive = 8;

        public const int LoginOk = 20;
        public const int LoginError = 21;
        public const int RoomJoin = 22;
        public const int UserEnterRoom = 23;
        public const int UserExitRoom = 24;
        public const int RoomVars = 25;
        public const int UserVars = 26;
        public const int PublicMessageIn = 27;
        public const int ExtensionIn = 28;
        public const int BuddyListInit = 29;
        public const int BuddyAdd = 30;
        public const int BuddyRemove = 31;
        public const int BuddyVars = 32;
        public const int BuddyOnline = 33;
        public const int BuddyError = 34;
        public const int Refused = 35;
        public const int KeepAliveReply = 36;
        public const int LogoutOk = 37;
    }

    /// <summary>A frame for one object; throws when it would pass the limit, which the peer would refuse.</summary>
    public static byte[] Frame(SFSObject message, int maxFrameBytes = DefaultMaxFrameBytes)
    {
        byte[] body = message.ToBinary();
        if (body.Length > maxFrameBytes) throw new InvalidOperationException($"Message of {body.Length} bytes passes the frame limit of {maxFrameBytes}");
        var frame = new byte[HeaderBytes + body.Length];
        BinaryPrimitives.WriteInt32BigEndian(frame, body.Length);
        body.CopyTo(frame, HeaderBytes);
        return frame;
    }

    /// <summary>Reads one frame's body; the length is checked against the limit before the body is allocated.</summary>
    /// <returns>The body, or null at a clean end of stream before a new frame.</returns>
    /// <exception cref="WireException">a zero, negative or oversized length, or a stream cut inside a frame</exception>
    public static async ValueTask<byte[]?> ReadFrameAsync(Stream stream, int maxFrameBytes, CancellationToken ct)
    {
        var header = new byte[HeaderBytes];
        int got = await ReadAtMostAsync(stream, header, ct).ConfigureAwait(false);
        if (got == 0) return null;
        if (got < HeaderBytes) throw new WireException("connection closed inside a frame header");
        int length = BinaryPrimitives.ReadInt32BigEndian(header);
        if (length == 0) throw new WireException("zero-length frame");
        if (length < 0 || length > maxFrameBytes) throw new WireException($"frame of {(uint)length} bytes passes the limit of {maxFrameBytes}");
        var body = new byte[length];
        if (await ReadAtMostAsync(stream, body, ct).ConfigureAwait(false) < length) throw new WireException("connection closed inside a frame");
        return body;
    }

    private static async ValueTask<int> ReadAtMostAsync(Stream stream, byte[] buffer, CancellationToken ct)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await stream.ReadAsync(buffer.AsMemory(total), ct).ConfigureAwait(false);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}

/// <summary>Bad input on the wire: the connection that carried it is closed.</summary>
public sealed class WireException(string message) : Exception(message);
