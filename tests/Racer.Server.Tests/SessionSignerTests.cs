using Racer.Server.Security;

namespace Racer.Server.Tests;

public sealed class SessionSignerTests
{
    [Fact]
    public void A_token_checked_before_is_judged_again_on_kind_and_expiry()
    {
        var clock = new ManualClock();
        var signer = new SessionSigner(new byte[64], clock);
        var session = signer.Issue("user-1", SessionSigner.SessionKind, TimeSpan.FromHours(1));
        var refresh = signer.Issue("user-1", SessionSigner.RefreshKind, TimeSpan.FromDays(1));

        for (int round = 0; round < 2; round++)
        {
            Assert.Equal("user-1", signer.Validate(session, SessionSigner.SessionKind));
            Assert.Null(signer.Validate(session, SessionSigner.RefreshKind));
            Assert.Null(signer.Validate(refresh, SessionSigner.SessionKind));
        }
        clock.Advance(TimeSpan.FromHours(1));
        Assert.Null(signer.Validate(session, SessionSigner.SessionKind));
        Assert.Equal("user-1", signer.Validate(refresh, SessionSigner.RefreshKind));
    }

    [Fact]
    public void A_token_signed_with_another_key_or_changed_is_refused_even_after_the_real_one_was_accepted()
    {
        var clock = new ManualClock();
        var signer = new SessionSigner(new byte[64], clock);
        var token = signer.Issue("user-1", SessionSigner.SessionKind, TimeSpan.FromHours(1));
        Assert.Equal("user-1", signer.Validate(token, SessionSigner.SessionKind));

        var foreign = new SessionSigner(Enumerable.Repeat((byte)7, 64).ToArray(), clock).Issue("user-1", SessionSigner.SessionKind, TimeSpan.FromHours(1));
        var cut = token[..^2];
        // A character inside the signature: the last one also carries padding bits that decoding ignores.
        var swapped = token[..^5] + (token[^5] == 'A' ? 'B' : 'A') + token[^4..];
        foreach (var bad in new[] { foreign, cut, swapped, token + ".", "" })
            Assert.Null(signer.Validate(bad, SessionSigner.SessionKind));
    }

    // The filter looks a token up by the header's own characters; a known token must be found that way and a slice
    // that only begins or ends like one must not be.
    [Theory]
    [InlineData("Bearer {0}", true)]
    [InlineData("bearer   {0}  ", true)]
    [InlineData("Bearer {0}x", false)]
    [InlineData("Bearer x{0}", false)]
    [InlineData("Basic {0}", false)]
    [InlineData("{0}", false)]
    [InlineData("Bearer ", false)]
    public void A_token_is_read_from_its_header_without_a_copy(string header, bool valid)
    {
        var signer = new SessionSigner(new byte[64], new ManualClock());
        var token = signer.Issue("user-1", SessionSigner.SessionKind, TimeSpan.FromHours(1));
        var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, header, token);
        for (int round = 0; round < 2; round++)
        {
            Assert.Equal(valid ? "user-1" : null, signer.Validate(SessionFilter.BearerToken(text), SessionSigner.SessionKind));
            // Remembered after the first full check: the string form must still agree.
            Assert.Equal("user-1", signer.Validate(token, SessionSigner.SessionKind));
        }
    }
}
