/*
 * Checks the tickets that let a client move to the server hosting its room: Issue makes one for a
 * room and a server, and Redeem returns null when it accepts it or the reason when it refuses. The
 * tests share one random key and a clock they move by hand, so expiry is tested without waiting.
 * ParseKey, which reads the configured key, is covered at the end.
 */
using System.Security.Cryptography;
using FourCorners.Net.Server;

namespace FourCorners.ScaleOut.Tests;

public class HandOverTicketTests
{
    private static readonly byte[] Key = RandomNumberGenerator.GetBytes(32);
    /// <summary>
    /// The tickets read this field through a lambda, so changing it also moves the clock of
    /// instances built earlier.
    /// </summary>
    private DateTimeOffset now = new(2026, 12, 25, 1, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Each call builds a separate instance with the same clock and a life of 15 seconds; passing a
    /// key makes one whose signatures the others must reject.
    /// </summary>
    private HandOverTickets Tickets(byte[]? key = null) => new(key ?? Key, TimeSpan.FromSeconds(15), () => now);

    [Fact]
    public void A_ticket_is_taken_once_on_its_server_for_its_room()
    {
        var t = Tickets();
        var ticket = t.Issue("a-17", "server-a");
        Assert.Null(t.Redeem(ticket, "a-17", "server-a"));
        Assert.Equal("ticket already used", t.Redeem(ticket, "a-17", "server-a"));
        // Another server of the set with the same key takes a fresh one.
        Assert.Null(Tickets().Redeem(t.Issue("a-18", "server-b"), "a-18", "server-b"));
    }

    [Theory]
    [InlineData("a-17", "server-b", "ticket for another server")]
    [InlineData("a-99", "server-a", "ticket for another room")]
    public void A_ticket_for_another_room_or_server_is_refused(string room, string server, string reason)
    {
        var t = Tickets();
        Assert.Equal(reason, t.Redeem(t.Issue("a-17", "server-a"), room, server));
    }

    [Fact]
    public void An_expired_ticket_is_refused()
    {
        var t = Tickets();
        var ticket = t.Issue("a-17", "server-a");
        // The second ticket is issued at 14.9 seconds. At 15.1 the first has passed its 15
        // seconds, while the second is only 0.2 seconds old and must still be accepted.
        now = now.AddSeconds(14.9);
        var fresh = t.Issue("a-17", "server-a");
        now = now.AddSeconds(0.2);
        Assert.Equal("expired ticket", t.Redeem(ticket, "a-17", "server-a"));
        Assert.Null(t.Redeem(fresh, "a-17", "server-a"));
    }

    [Fact]
    public void Forged_and_malformed_tickets_are_refused()
    {
        var t = Tickets();
        var ticket = t.Issue("a-17", "server-a");
        // Signed with another key.
        Assert.Equal("forged ticket", t.Redeem(Tickets(RandomNumberGenerator.GetBytes(32)).Issue("a-17", "server-a"), "a-17", "server-a"));
        // One character of the signed part changed.
        var chars = ticket.ToCharArray();
        // Swapping to B when the character is already A guarantees a real change, whatever the
        // ticket contains.
        chars[3] = chars[3] == 'A' ? 'B' : 'A';
        Assert.Equal("forged ticket", t.Redeem(new string(chars), "a-17", "server-a"));
        // The signature of one ticket on the fields of another.
        var other = t.Issue("a-18", "server-a");
        // Joins the fields before the dot of one ticket to the dot and signature of the other;
        // both halves are genuine, but they do not belong together.
        Assert.Equal("forged ticket", t.Redeem(other[..other.IndexOf('.')] + ticket[ticket.IndexOf('.')..], "a-18", "server-a"));
        // Malformed input must give a reason and not an exception; which reason is left open.
        foreach (var bad in new[] { "", ".", "abc", "abc.def.ghi", "!!!.???", new string('A', 500), ticket + "." })
            Assert.NotNull(t.Redeem(bad, "a-17", "server-a"));
        // The genuine ticket still works, so the failed attempts made from its parts did not use
        // it up.
        Assert.Null(t.Redeem(ticket, "a-17", "server-a"));
    }

    /// <summary>
    /// "00112233" is valid hex but holds only 4 bytes, too short for a key; the message has to
    /// state the length found.
    /// </summary>
    [Theory]
    [InlineData(null, "no ticket key")]
    [InlineData("  ", "no ticket key")]
    [InlineData("00112233", "4 bytes")]
    [InlineData("not a key!", "neither base64 nor hex")]
    public void The_key_must_be_configured_and_long_enough(string? text, string reason)
    {
        var e = Assert.Throws<ArgumentException>(() => HandOverTickets.ParseKey(text));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void Hex_and_base64_keys_are_read()
    {
        // The 64 hex digits of a 32-byte key would also pass as base64, so getting the same key
        // back shows that hex takes precedence.
        Assert.Equal(Key, HandOverTickets.ParseKey(Convert.ToHexString(Key)));
        Assert.Equal(Key, HandOverTickets.ParseKey(Convert.ToBase64String(Key)));
    }
}
