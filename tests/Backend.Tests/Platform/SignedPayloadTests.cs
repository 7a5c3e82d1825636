/*
 * Sends signed texts through SignedPayload.Create and SignedPayload.TryRead under one shared key,
 * where a null from TryRead means the text was refused.
 */
using System.Text.Json.Nodes;
using Trovala.Backend.Platform.Signing;

namespace Trovala.Backend.Tests.Platform;

public sealed class SignedPayloadTests
{
    private static readonly byte[] Key = "0123456789abcdef0123456789abcdef"u8.ToArray();

    [Fact]
    public void A_signed_text_reads_back_only_for_its_own_purpose()
    {
        // The value holds characters with a special meaning in URLs and must still come back
        // unchanged.
        var text = SignedPayload.Create(Key, "receipt", new JsonObject { ["order"] = "a/b+c?" });
        Assert.DoesNotContain('=', text);
        Assert.Equal("a/b+c?", SignedPayload.TryRead(Key, "receipt", text)?["order"]?.GetValue<string>());
        // Key and text are the same as above, so this refusal can come from the purpose alone.
        Assert.Null(SignedPayload.TryRead(Key, "signin.google", text));
    }

    // Each variant decodes to the same bytes under a lenient decoder; a signed text has one spelling only.
    [Theory]
    [InlineData("padding", "=")]
    [InlineData("white space", " ")]
    [InlineData("line break", "\n")]
    [InlineData("standard alphabet", "+")]
    [InlineData("one character too many", "A")]
    public void Other_spellings_of_the_signature_are_refused(string what, string appended)
    {
        var text = SignedPayload.Create(Key, "receipt", new JsonObject { ["n"] = 1 });
        // The appended character lands after the signature; the label serves as the failure
        // message.
        Assert.True(SignedPayload.TryRead(Key, "receipt", text + appended) is null, what);
        Assert.Null(SignedPayload.TryRead(Key, "receipt", ""));
    }
}
