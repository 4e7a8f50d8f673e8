using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text;
using Quorvane.Platform.Native;

namespace Kelbrine.Data;

/// <summary>Turns a save's JSON into the Base64 text of its file, and back.</summary>
public sealed class SaveCipher
{
    private const string KeySetting = "save.key";
    private const string VectorSetting = "save.vector";
    private const int KeyLength = 32;
    private const int VectorLength = 16;

    private readonly byte[] _key;
    private readonly byte[] _iv;
    private Aes? _aes;
    private byte[] _encrypted = [];

    /// <summary>Takes the key and the vector from the settings or, without them, from those made for this installation.</summary>
    public SaveCipher(ICredentialStore secrets) =>
        (_key, _iv) = (Secret(secrets, KeySetting, KeyLength), Secret(secrets, VectorSetting, VectorLength));

    /// <summary>Why the settings cannot encrypt a save; none when they can, or when they leave it to this installation.</summary>
    public static string? ProblemOfSettings() =>
        ProblemOf(KeySetting, KeyLength) ?? ProblemOf(VectorSetting, VectorLength);

    public string Encrypt(byte[] json) => Convert.ToBase64String(AesCryptographyService.Encrypt(json, _key, _iv));

    /// <summary>
    /// The same text as <see cref="Encrypt(byte[])"/>, as the ASCII bytes of the file. The array is
    /// <paramref name="reusable"/> when that has the right length, so that saves of one size allocate nothing. Not for use
    /// from two threads at once.
    /// </summary>
    public byte[] EncryptToFile(ReadOnlySpan<byte> json, byte[]? reusable)
    {
        if (_aes is null)
        {
            var aes = Aes.Create();
            aes.Key = _key;
            _aes = aes;
        }

        var length = _aes.GetCiphertextLengthCbc(json.Length, PaddingMode.Zeros);
        if (_encrypted.Length < length)
        {
            _encrypted = new byte[Math.Max(length, _encrypted.Length * 2)];
        }

        var encrypted = _encrypted.AsSpan(0, _aes.EncryptCbc(json, _iv, _encrypted, PaddingMode.Zeros));
        var textLength = Base64.GetMaxEncodedToUtf8Length(encrypted.Length);
        var text = reusable?.Length == textLength ? reusable : new byte[textLength];
        Base64.EncodeToUtf8(encrypted, text, out _, out _);
        return text;
    }

    public byte[] Decrypt(string text) =>
        AesCryptographyService.Decrypt(Convert.FromBase64String(text), _key, _iv).AsSpan().TrimEnd((byte)0).ToArray();

    private static byte[] Secret(ICredentialStore secrets, string name, int length)
    {
        if (Settings.Get(name) is { } setting)
        {
            return ProblemOf(name, length) is { } problem
                ? throw new InvalidOperationException(problem)
                : Encoding.UTF8.GetBytes(setting);
        }

        // A damaged secret opens no file any more, and would keep every new one from being written.
        if (secrets.Get(name) is not { } secret || Encoding.UTF8.GetByteCount(secret) != length)
        {
            secrets.Set(name, secret = RandomNumberGenerator.GetHexString(length));
        }

        return Encoding.UTF8.GetBytes(secret);
    }

    private static string? ProblemOf(string name, int length) =>
        Settings.Get(name) is { } setting && Encoding.UTF8.GetByteCount(setting) != length
            ? $"the setting {name} must be empty or a text of {length} characters."
            : null;
}
