/*
 * Checks the three text ciphers: login tokens from ImageTool.Scale, web tokens from
 * ImageTool.ScalePHP and room codes from SimpleCrypto. Results are compared with fixed reference
 * texts, decrypted again where that is offered, and tried with bad codes and keys. The keys come
 * from AppSettings, where the constructor overrides them, and messages are caught from both the
 * trace and the console sink. All of that is static, so Dispose puts back the sink and the
 * settings.
 */
using System.Text.RegularExpressions;
using Gorvane.foundation;
using Gorvane.Platform.Storage;

namespace Gorvane.Tests.Serialization;

// Expected cipher texts were computed with the openssl command-line tool from the same keys and IVs.
public class CipherTests : IDisposable
{
    private const string LoginKey = "0123456789abcdef0123456789abcdef";
    private const string WebKey = "WebKey-0123456789-ABCDEFGHIJKLMN";
    private const string InviteKey = "k3yS3cr8";

    private readonly List<string> console = new();
    /// <summary>
    /// Taken before the constructor installs its own sink, so that Dispose can put it back.
    /// </summary>
    private readonly Action<string, bool> previousSink = Utils.consoleSink;

    public CipherTests()
    {
        // Cleared first, so that only the overrides below are in force.
        AppSettings.Reset();
        AppSettings.SetOverride(CipherKeys.LOGIN_TOKEN_KEY, LoginKey);
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, WebKey);
        AppSettings.SetOverride(CipherKeys.INVITE_LINK_KEY, InviteKey);
        Utils.resetTraceForTest();
        Utils.consoleSink = (t, _) => console.Add(t);
    }

    public void Dispose()
    {
        Utils.consoleSink = previousSink;
        AppSettings.Reset();
    }

    /// <summary>
    /// Empty entries are left out, so a final line break does not count as a message.
    /// </summary>
    private static int TraceLines() => Utils.traceTexts.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length;

    [Theory]
    [InlineData("tester4242tester4242", "000102030405060708090A0B0C0D0E0F",
        "092C7BF19F8777736985C2E47F3CE201EE72F8F3CF58AA454DCD88A4D4B40403")]
    [InlineData("Ünïcødé9Ünïcødé9", "F0E0D0C0B0A090807060504030201000",
        "7E0B454EB3B82D13A51FDA9A0E728CD6B2484DBE451493819AD6A3756C5FF98F")]
    public void LoginTokenWithFixedIvMatchesReference(string plain, string ivHex, string cipherHex)
    {
        // The IV is passed in only to make the result repeatable. The token is the IV in
        // upper-case hex, a colon, and the cipher text in hex.
        Assert.Equal(ivHex + ":" + cipherHex, ImageTool.Scale(plain, ImageTool.FromHexString(ivHex)));
    }

    [Fact]
    public void LoginTokensUseFreshIvsAndHaveTheBlockLength()
    {
        // 10-character nickname and a 5-digit id, twice: 30 bytes, two blocks.
        var plain = "Nickname10" + "12345" + "Nickname10" + "12345";
        var a = ImageTool.Scale(plain);
        var b = ImageTool.Scale(plain);
        Assert.NotNull(a);
        // 30 bytes are padded to 32, which is 64 hex digits; with 32 digits of IV and the colon
        // that makes 97.
        Assert.Equal(97, a!.Length);
        Assert.Matches(new Regex("^[0-9A-F]{32}:[0-9A-F]{64}$"), a);
        Assert.NotEqual(a, b);
        // The first 32 characters are the IV, so this shows that the IV itself changes between
        // calls.
        Assert.NotEqual(a[..32], b![..32]);
    }

    [Theory]
    [InlineData("100200100200", "oo+cAjxNSgcuic0B96IemI==")]
    [InlineData("200100200100", "GcgVojh27TcaewYrN5Jk0M==")]
    [InlineData("nämeñnämeñ", "V8qHvX7rQwCIz+AYT28Pzg==")] // non-ASCII letters become "?"
    public void WebTokenMatchesReference(string plain, string expected)
    {
        Assert.Equal(expected, ImageTool.ScalePHP(plain));
        // Asked twice, because equal input has to give an equal token and the first call may leave
        // nothing behind that alters the second.
        Assert.Equal(expected, ImageTool.ScalePHP(plain));
    }

    [Fact]
    public void WebTokenUsesOnlyTheFirst32BytesOfTheKey()
    {
        // The key is read at the time of the call, so the longer value takes effect here; its tail
        // must not change the token.
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, WebKey + "-ignored tail");
        Assert.Equal("oo+cAjxNSgcuic0B96IemI==", ImageTool.ScalePHP("100200100200"));
    }

    [Theory]
    [InlineData("room1234567", "Bp851hjpAYo-_cYRvXfD6boAyolIYh6_")] // 22 plain bytes: 32 characters, no padding
    [InlineData("room12", "Bp851hjpAYpHN3-WNxgaKA==")]
    [InlineData("room0", "Bp851hjpAYrbpldLsJ9yWA==")]
    public void RoomCodeMatchesReferenceAndDecryptsBack(string plain, string code)
    {
        // Text counts two bytes per character: "room12" is 12 bytes, padded to 16, hence 24
        // characters with padding signs. The codes use - and _ in place of + and /, so they fit
        // into a link.
        Assert.Equal(code, SimpleCrypto.Crypt(plain));
        Assert.Equal(plain, SimpleCrypto.Decrypt(code));
    }

    [Fact]
    public void RoomCodeKeyMayBeGivenInHex()
    {
        // Sixteen hex digits stand for the same 8-byte key as the text form, hence the same code
        // for "room12" as with that one.
        AppSettings.SetOverride(CipherKeys.INVITE_LINK_KEY, "6b33795333637238");
        Assert.Equal("Bp851hjpAYpHN3-WNxgaKA==", SimpleCrypto.Crypt("room12"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("x")]
    [InlineData("room")]
    [InlineData("комната 42 — 房间")]
    [InlineData("a text long enough to need several DES blocks of eight bytes")]
    public void CryptDecryptRoundTrip(string text)
    {
        // Covers texts shorter than a block, longer than several, and in scripts outside Latin.
        Assert.Equal(text, SimpleCrypto.Decrypt(SimpleCrypto.Crypt(text)));
    }

    [Theory]
    [InlineData("not base64 !!", "[ERROR] Decrypt exception: ")]
    [InlineData("Bp851hjpAYo=", "[ERROR] Decrypt exception: ")] // 8 bytes that do not unpad
    [InlineData("", "[ERROR] Decrypt inputbuffer null: ")]
    [InlineData(null, "[ERROR] Decrypt inputbuffer null: ")]
    public void DecryptOfBadCodeGivesNothingAndOneTrace(string? code, string trace)
    {
        Assert.Null(SimpleCrypto.Decrypt(code));
        // Bad input ends in null and a single message instead of an exception, so callers have to
        // check the result.
        Assert.Equal(1, TraceLines());
        Assert.Contains(trace, Utils.traceTexts);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("short")]
    public void MissingOrMalformedKeysAreNamedNotUsed(string? badValue)
    {
        // A null row stands for a missing key and is set as an empty value; "short" is a key of
        // the wrong length.
        AppSettings.SetOverride(CipherKeys.LOGIN_TOKEN_KEY, badValue ?? "");
        AppSettings.SetOverride(CipherKeys.WEB_TOKEN_KEY, badValue ?? "");
        AppSettings.SetOverride(CipherKeys.INVITE_LINK_KEY, badValue ?? "");

        Assert.Null(ImageTool.Scale("a1a1"));
        Assert.Null(ImageTool.ScalePHP("1212"));
        Assert.Null(SimpleCrypto.Crypt("room1"));

        // Messages may go to the console or to the trace, so both are searched.
        var said = string.Join("\n", console) + Utils.traceTexts;
        Assert.Contains(CipherKeys.LOGIN_TOKEN_KEY, said);
        Assert.Contains(CipherKeys.WEB_TOKEN_KEY, said);
        Assert.Contains(CipherKeys.INVITE_LINK_KEY, said);
        // The message names the setting but must not repeat its value; in the null row there is no
        // value to look for.
        if (badValue != null) Assert.DoesNotContain(badValue, said);
    }

    [Fact]
    public void KeysNeverReachTheTrace()
    {
        ImageTool.Scale("x1x1");
        ImageTool.ScalePHP("1212");
        SimpleCrypto.Decrypt(SimpleCrypto.Crypt("room5"));
        // A failing call is included because error messages are where a key could slip into the
        // output.
        SimpleCrypto.Decrypt("garbage!");
        var said = string.Join("\n", console) + Utils.traceTexts;
        Assert.DoesNotContain(LoginKey, said);
        Assert.DoesNotContain(WebKey, said);
        Assert.DoesNotContain(InviteKey, said);
    }

    [Theory]
    [InlineData(new byte[] { }, "")]
    [InlineData(new byte[] { 0x00, 0x0F, 0xA0, 0xFF }, "000FA0FF")]
    public void HexRoundTrip(byte[] bytes, string hex)
    {
        Assert.Equal(hex, ImageTool.ToHexString(bytes));
        Assert.Equal(bytes, ImageTool.FromHexString(hex));
        // Output is in upper case, but reading accepts both cases; an empty array and an empty
        // text match each other.
        Assert.Equal(bytes, ImageTool.FromHexString(hex.ToLowerInvariant()));
    }
}
