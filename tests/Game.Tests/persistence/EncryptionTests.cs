/*
 * Checks the encrypted save container and the cipher that turns asset names into file names.
 * Golden files pin the exact bytes, round trips cover sizes around the block limits, and the
 * rejection tests damage, cut, extend or forge a file and expect decryption to refuse it. Most of
 * those go through AssertRejected, which accepts only the two exception types that count as a
 * proper refusal. SaveFixture supplies the shared passphrase, the tag and shortcuts for encrypting
 * and decrypting.
 */
using System.Security.Cryptography;
using SO;

/// <summary>The file container and the file-name cipher, checked against files made by an independent generator.</summary>
public sealed class EncryptionTests : IDisposable
{
    readonly SaveFixture fx = new();

    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Payloads of 0, 16 and 32 bytes, all whole blocks. The stem is the golden file's name without
    /// its extension.
    /// </summary>
    public static TheoryData<string, string> RawGolden => new()
    {
        { "empty", "" },
        { "bytes16", "000102030405060708090a0b0c0d0e0f" },
        { "bytes32", "000102030405060708090a0b0c0d0e0f101112131415161718191a1b1c1d1e1f" },
    };

    [Theory]
    [MemberData(nameof(RawGolden))]
    public void Golden_files_match_in_both_directions(string stem, string payloadHex)
    {
        var payload = Convert.FromHexString(payloadHex);
        var golden = File.ReadAllBytes(Path.Combine(SaveFixture.GoldenDir(), stem + ".bin"));
        // Encryption normally draws random bytes, so two results would differ; the fixed source
        // makes the output repeatable and comparable byte for byte.
        Assert.Equal(Convert.ToHexString(golden),
            Convert.ToHexString(Encryption.Encrypt(payload, SaveFixture.Passphrase, SaveFixture.Tag, new FixedRandomBytes())));
        Assert.Equal(payloadHex, Convert.ToHexString(SaveFixture.Decrypt(golden)), ignoreCase: true);
    }

    /// <summary>
    /// Each line of names.txt holds an asset name, one space and the expected file name.
    /// </summary>
    public static IEnumerable<object[]> GoldenNames() =>
        File.ReadAllLines(Path.Combine(SaveFixture.GoldenDir(), "names.txt"))
            .Select(l => l.Split(' ')).Select(p => new object[] { p[0], p[1] });

    [Theory]
    [MemberData(nameof(GoldenNames))]
    public void File_names_match_the_golden_names_and_hold_only_letters_and_digits(string assetName, string expected)
    {
        string name = TextEncryption.Encrypt(assetName, SaveFixture.Passphrase);
        Assert.Equal(expected, name);
        Assert.All(name, c => Assert.True(char.IsAsciiLetterOrDigit(c), $"'{c}' in {name}"));
    }

    [Fact]
    public void Name_cipher_decrypts_an_unfiltered_text()
    {
        using var des = TextEncryption.GetCryptoProvider(SaveFixture.Passphrase);
        // Encrypted by hand to keep the full Base64 text. The 12 bytes are padded to 16, whose
        // Base64 ends in "==", which a name made only of letters and digits could not hold.
        var raw = Convert.ToBase64String(des.EncryptEcb("TutorialData"u8, PaddingMode.PKCS7));
        Assert.Equal("TutorialData", TextEncryption.Decrypt(raw, SaveFixture.Passphrase));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(131071)]
    [InlineData(131072)]
    [InlineData(131073)]
    public void Round_trip_keeps_bytes_and_the_length_formula(int size)
    {
        var payload = RandomNumberGenerator.GetBytes(size);
        var file = SaveFixture.Encrypt(payload);
        // Beyond the payload, 32 bytes lie outside the padded blocks and 48 inside. Padding adds 1
        // to 16 bytes, hence the + 1: size 15 gives 32 + 16 * (3 + 1) = 96, while size 16 needs
        // one more block and gives 112.
        Assert.Equal(32 + 16 * ((48 + size) / 16 + 1), file.Length);
        Assert.Equal(payload, SaveFixture.Decrypt(file));
    }

    [Fact]
    public void Two_writes_of_one_record_differ_and_read_back_alike()
    {
        var a = SaveFixture.Encrypt([7, 0, 0, 0]);
        var b = SaveFixture.Encrypt([7, 0, 0, 0]);
        Assert.NotEqual(a, b);
        Assert.Equal(SaveFixture.Decrypt(a), SaveFixture.Decrypt(b));
    }

    [Theory]
    [InlineData("level_data.bin")]
    [InlineData("bytes32.bin")]
    public void Every_flipped_bit_is_rejected(string golden)
    {
        var file = File.ReadAllBytes(Path.Combine(SaveFixture.GoldenDir(), golden));
        for (int i = 0; i < file.Length; i++)
        {
            // Flips the lowest and the highest bit of each byte, one at a time. Each flip works on
            // a clone, so damage does not add up.
            foreach (byte mask in new byte[] { 0x01, 0x80 })
            {
                var bad = (byte[])file.Clone();
                bad[i] ^= mask;
                AssertRejected(bad, $"byte {i} ^ {mask:x2}");
            }
        }
    }

    [Fact]
    public void Another_passphrase_or_marker_is_rejected()
    {
        var file = SaveFixture.Encrypt([1, 2, 3]);
        // The other passphrase has the same length, so a difference in length cannot be what gives
        // it away.
        AssertRejected(file, "passphrase", "Another passphrase of the same length, 44 chars!");
        AssertRejected(file, "marker", tag: SaveFixture.Tag + 1);
    }

    /// <summary>
    /// The golden file is 128 bytes long. 95 is one less than the smallest valid file, which is 96
    /// for an empty payload. 144 still divides into whole blocks, so checking the block size alone
    /// would not catch it.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(48)]
    [InlineData(95)]
    [InlineData(112)] // 128 − 16: a whole block, and the digest, cut off
    [InlineData(127)]
    [InlineData(129)] // one byte appended
    [InlineData(144)] // a whole block appended
    public void Cut_or_extended_files_are_rejected(int length)
    {
        var file = File.ReadAllBytes(Path.Combine(SaveFixture.GoldenDir(), "bytes32.bin"));
        var resized = new byte[length];
        Array.Copy(file, resized, Math.Min(length, file.Length));
        // Fills the added tail with random bytes, where the new array would otherwise hold zeros.
        if (length > file.Length) RandomNumberGenerator.Fill(resized.AsSpan(file.Length));
        AssertRejected(resized, $"length {length}");
    }

    [Theory]
    [InlineData(-1L)]
    [InlineData(4L)]
    [InlineData(6L)]
    [InlineData(1L << 62)]
    [InlineData(long.MinValue)]
    public void A_forged_length_field_is_rejected_before_it_is_used(long forged)
    {
        // The real payload is 5 bytes, so 4 and 6 miss by one on either side; the rest are
        // negative or huge.
        var file = SaveFixture.Forge(forged, [1, 3, 0, 0, 0]);

        var e = Assert.Throws<CryptoHelpException>(() => SaveFixture.Decrypt(file));
        // The exact message shows that the length check refused the file, and not some later step
        // that failed on the wrong size.
        Assert.Equal("File size mismatch", e.Message);
    }

    [Fact]
    public void File_tools_encrypt_and_decrypt_whole_files()
    {
        string plain = Path.Combine(fx.Folder, "plain"), stored = Path.Combine(fx.Folder, "stored"), back = Path.Combine(fx.Folder, "back");
        // One byte more than the buffer, so the file cannot be handled in a single buffer's worth.
        var payload = RandomNumberGenerator.GetBytes(Encryption.BufferSize + 1);
        File.WriteAllBytes(plain, payload);
        Encryption.EncryptFile(plain, stored, SaveFixture.Passphrase, SaveFixture.Tag);
        Encryption.DecryptFile(stored, back, SaveFixture.Passphrase, SaveFixture.Tag);
        Assert.Equal(payload, File.ReadAllBytes(back));
    }

    static void AssertRejected(byte[] file, string what, string password = SaveFixture.Passphrase, ulong tag = SaveFixture.Tag)
    {
        // Record.Exception returns null when decryption succeeds; the type test then fails and the
        // message says "accepted". Any other exception type, such as an index error, fails the
        // check as well.
        var e = Record.Exception(() => Encryption.Decrypt(file, password, tag));
        Assert.True(e is CryptoHelpException or CryptographicException, $"{what}: {e?.GetType().Name ?? "accepted"}");
    }
}
