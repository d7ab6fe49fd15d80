/*
 * Checks the text format and matching rules of PasswordHasher and the shape of the keys from
 * LoginKeys. Hash writes its method and iteration count into the text, and Verify works from that
 * text alone.
 */
namespace Nestling.Server.Tests;

public sealed class PasswordAndKeyTests
{
    [Theory]
    [InlineData("pw-1234", "pw-1234", true)]
    [InlineData("pw-1234", "pw-1235", false)]
    [InlineData("pw-1234", "PW-1234", false)]
    [InlineData("pw-1234", "", false)]
    [InlineData("비밀번호", "비밀번호", true)]
    [InlineData("", "", true)]
    public void A_password_matches_only_its_own_hash(string stored, string tried, bool matches)
        => Assert.Equal(matches, PasswordHasher.Verify(tried, PasswordHasher.Hash(stored, 1000)));

    [Fact]
    public void The_same_password_hashes_differently_each_time_and_the_text_holds_no_password()
    {
        var a = PasswordHasher.Hash("hunter22", 1000);
        var b = PasswordHasher.Hash("hunter22", 1000);
        // Two hashes of one password differ, yet both verify, so hashes can only be checked
        // through Verify and not by comparing texts.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("hunter22", a);
        Assert.StartsWith("pbkdf2-sha256$1000$", a);
        Assert.True(PasswordHasher.Verify("hunter22", a) && PasswordHasher.Verify("hunter22", b));
    }

    /// <summary>
    /// Verify must answer false, not throw, for a bad count, a count of zero, bad base64 or another
    /// method name.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain-text-password")]
    [InlineData("pbkdf2-sha256$abc$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$0$AAAA$AAAA")]
    [InlineData("pbkdf2-sha256$1000$not base64$AAAA")]
    [InlineData("md5$1000$AAAA$AAAA")]
    public void A_malformed_stored_hash_never_matches(string stored)
        => Assert.False(PasswordHasher.Verify("plain-text-password", stored));

    [Fact]
    public void Keys_are_128_random_bits_and_only_their_digest_is_kept()
    {
        var keys = Enumerable.Range(0, 200).Select(_ => LoginKeys.NewKey()).ToList();
        // 32 hex digits of 4 bits each make 128 bits.
        Assert.All(keys, k => Assert.Matches("^[0-9a-f]{32}$", k));
        Assert.Equal(keys.Count, keys.Distinct().Count());
        Assert.NotEqual(keys[0], LoginKeys.Digest(keys[0]));
        // Unlike a password hash, the digest is repeatable, so a key can be found by it.
        Assert.Equal(LoginKeys.Digest(keys[0]), LoginKeys.Digest(keys[0]));
    }
}
