/*
 * Checks the byte stream that carries a networked object's state: StateWriter packs values up to a
 * fixed size, and StateReader hands them back when asked in the same order. Short or damaged data
 * must give default values instead of an exception. The last test sends a PlayerManager's state
 * through both to a second copy.
 */
using Pelvane.Engine;
using Pelvane.Multiplayer;
using Pelvane.Platform.Realtime;
using Pelvane.Realtime;
using Xunit;

namespace Pelvane.Tests.Multiplayer;

/// <summary>State values come back in the order written; short, long or missing data never throws.</summary>
public class StateStreamTests
{
    [Fact]
    public void ValuesComeBackInTheOrderWritten()
    {
        var w = new StateWriter();
        w.Write(true);
        w.Write(0.75f);
        w.Write(-123456);
        w.Write("ペルヴェイン");
        w.Write((byte)9);
        var r = new StateReader(w.ToArray());
        Assert.True(r.ReadBool());
        Assert.Equal(0.75f, r.ReadFloat());
        Assert.Equal(-123456, r.ReadInt());
        Assert.Equal("ペルヴェイン", r.ReadString());
        Assert.Equal(9, r.ReadByte());
        // Exhausted means that a read went past the end, not that the data is used up: here
        // nothing remains, yet it is false.
        Assert.False(r.Exhausted);
        Assert.Equal(0, r.Remaining);
    }

    /// <summary>
    /// The short samples end at different points: before the first bool, right after it, and
    /// partway through the int that follows.
    /// </summary>
    public static TheoryData<byte[]?> Damaged => new()
    {
        null,
        Array.Empty<byte>(),
        new byte[] { 1 },
        new byte[] { 1, 0, 0 },
        new byte[] { 1, 200, 1, 2 },          // a text that claims more bytes than there are
        Enumerable.Repeat((byte)0xFF, 5000).ToArray(),
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void ReadingPastTheEndGivesDefaults(byte[]? data)
    {
        var r = new StateReader(data);
        // The values are ignored here; the point is that no read throws, however often it is
        // repeated.
        for (int i = 0; i < 40; i++)
        {
            r.ReadBool();
            r.ReadInt();
            r.ReadFloat();
            r.ReadString();
        }
        Assert.True(r.Exhausted);
        Assert.Equal(0, r.ReadInt());
        Assert.Equal(0f, r.ReadFloat());
        Assert.False(r.ReadBool());
        Assert.Equal("", r.ReadString());
    }

    [Fact]
    public void AStateIsBoundedAndWhatDoesNotFitIsLeftOut()
    {
        var w = new StateWriter();
        for (int i = 0; i < 20; i++) w.Write(i);
        Assert.True(w.Overflowed);
        Assert.Equal(RoomLimits.MaxStateValueBytes, w.ToArray().Length);
        // Once full, the writer also ignores a smaller value, and the length stays at the limit.
        w.Write(true);
        Assert.Equal(RoomLimits.MaxStateValueBytes, w.Length);
        var r = new StateReader(w.ToArray());
        // Of the twenty ints the first 16 come back; the 17th read finds nothing and gives 0.
        for (int i = 0; i < 16; i++) Assert.Equal(i, r.ReadInt());
        Assert.Equal(0, r.ReadInt());
    }

    [Theory]
    [InlineData(0.4f, true)]
    [InlineData(1f, false)]
    [InlineData(float.NaN, true)]
    public void HealthAndFiringTravelWithTheCar(float health, bool firing)
    {
        _ = new HeadlessHost();
        var owner = new GameObject("car 0").AddComponent<PlayerManager>();
        owner.playerUiPrefab = null;
        var copy = new GameObject("car 0").AddComponent<PlayerManager>();
        copy.playerUiPrefab = null;
        owner.Health = health;
        owner.IsFiring = firing;
        var w = new StateWriter();
        owner.Write(w);
        // No frame is run, so the copy can get these values only through Write and Read.
        copy.Read(new StateReader(w.ToArray()));
        // The flag is taken even when the health beside it is refused: with NaN the copy fires but
        // keeps its health of 1.
        Assert.Equal(firing, copy.IsFiring);
        // Impossible numbers from another client are not taken.
        Assert.Equal(float.IsFinite(health) ? health : 1f, copy.Health);
    }
}
