namespace Dicemarch.Rules.Tests;

public class MatchDiceTests
{
    [Fact]
    public void Faces_follow_from_the_seed_alone_and_are_spread_evenly()
    {
        byte[] seed = Convert.FromHexString("00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff");
        var counts = new int[7];
        for (int roll = 1; roll <= 6000; roll++)
        {
            int face = MatchDice.Face(seed, roll);
            Assert.InRange(face, 1, 6);
            Assert.Equal(face, MatchDice.Face((byte[])seed.Clone(), roll));
            counts[face]++;
        }
        // 1000 expected per face; 6 sigma is about 175.
        for (int face = 1; face <= 6; face++) Assert.InRange(counts[face], 825, 1175);

        var other = (byte[])seed.Clone();
        other[0] ^= 1;
        Assert.NotEqual(Enumerable.Range(1, 40).Select(r => MatchDice.Face(seed, r)), Enumerable.Range(1, 40).Select(r => MatchDice.Face(other, r)));
    }

    [Fact]
    public void A_commitment_matches_its_own_seed_only()
    {
        var seed = MatchDice.NewSeed();
        string commitment = MatchDice.Commitment(seed);
        Assert.Equal(64, commitment.Length);
        Assert.True(MatchDice.Matches(seed, commitment));
        Assert.True(MatchDice.Matches(seed, commitment.ToUpperInvariant()));
        Assert.False(MatchDice.Matches(MatchDice.NewSeed(), commitment));
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData("zz112233445566778899aabbccddeeff00112233445566778899aabbccddeeff", false)]
    [InlineData("00112233", false)]
    [InlineData("00112233445566778899aabbccddeeff00112233445566778899aabbccddeeff", true)]
    public void Seeds_are_read_from_hex_of_their_full_length_only(string? hex, bool valid)
    {
        Assert.Equal(valid, MatchDice.TryParseSeed(hex, out var seed));
        Assert.Equal(valid ? MatchDice.SeedBytes : 0, seed.Length);
    }
}
