using System.Security.Cryptography;

namespace Kelbrine.Data;

/// <summary>AES in CBC mode with zero padding. Decrypting leaves the padding in place.</summary>
public static class AesCryptographyService
{
    public static byte[] Encrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.EncryptCbc(data, iv, PaddingMode.Zeros);
    }

    public static byte[] Decrypt(byte[] data, byte[] key, byte[] iv)
    {
        using var aes = Aes.Create();
        aes.Key = key;
        return aes.DecryptCbc(data, iv, PaddingMode.Zeros);
    }
}
