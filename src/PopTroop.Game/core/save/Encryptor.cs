using System.Security.Cryptography;
using System.Text;
using PopTroop.Engine;

namespace PopTroop.Game;

/// <summary>
/// AES-256-CBC with PKCS#7 padding, Base64 outside. The key and the vector are the ASCII bytes of two texts
/// (32 and 16 characters) taken from the game's settings; the defaults are those every build has shipped with.
/// </summary>
public static class Encryptor
{
    public const string DefaultKey = "3C9D1F2E84A7B6C0D5E3F1A29B8C7D64";
    public const string DefaultIv = "5081726394061738";
    public const int KeyLength = 32;
    public const int IvLength = 16;

    static Encryptor()
    {
        // a fresh engine run reads its own settings; until then the defaults hold
        Runtime.OnReset(UseDefaults);
    }

    public static string KEY { get; private set; } = DefaultKey;

    public static string IV { get; private set; } = DefaultIv;

    /// <summary>Why a key or vector text cannot be used; null when it can.</summary>
    public static string? Problem(string text, int length, string what)
    {
        if (text.Length != length) return $"{what} must be {length} characters long, not {text.Length}";
        if (text.Any(c => c > 127)) return $"{what} must hold ASCII characters only";
        return null;
    }

    /// <summary>Uses another key and vector for every following read and write.</summary>
    public static void Configure(string key, string iv)
    {
        var problem = Problem(key, KeyLength, "The save key") ?? Problem(iv, IvLength, "The save vector");
        if (problem is not null) throw new ArgumentException(problem);
        KEY = key;
        IV = iv;
    }

    public static void UseDefaults()
    {
        KEY = DefaultKey;
        IV = DefaultIv;
    }

    public static string AESEncryption(string inputData)
    {
        using var aes = Create();
        var plain = Encoding.ASCII.GetBytes(inputData);
        return Convert.ToBase64String(aes.EncryptCbc(plain, aes.IV, PaddingMode.PKCS7));
    }

    /// <summary>The plain text of a Base64 cipher text; throws FormatException or CryptographicException on bad input.</summary>
    public static string AESDecryption(string inputData)
    {
        using var aes = Create();
        var cipher = Convert.FromBase64String(inputData);
        return Encoding.ASCII.GetString(aes.DecryptCbc(cipher, aes.IV, PaddingMode.PKCS7));
    }

    private static Aes Create()
    {
        var aes = Aes.Create();
        aes.KeySize = 256;
        aes.BlockSize = 128;
        aes.Mode = CipherMode.CBC;
        aes.Padding = PaddingMode.PKCS7;
        aes.Key = Encoding.ASCII.GetBytes(KEY);
        aes.IV = Encoding.ASCII.GetBytes(IV);
        return aes;
    }
}
