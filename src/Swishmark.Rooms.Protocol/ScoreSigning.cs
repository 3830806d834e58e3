using System.Buffers.Text;
using System.Security.Cryptography;
using System.Text.Json;

namespace Swishmark.Rooms.Protocol;

/// <summary>
/// How a result is signed and checked. A player is a device's key pair (ECDSA on the P-256 curve); the
/// player's id is the first 16 bytes of the SHA-256 of the public key's SubjectPublicKeyInfo, base64url
/// (22 characters), so an id names one key and no one can make a key for an id that is already taken.
/// </summary>
public static class ScoreSigning
{
    public const int PlayerIdLength = 22;

    /// <summary>Largest replay a result may carry, in bytes (a replay file; a long match's is some tens of kilobytes).</summary>
    public const int MaxReplayBytes = 1024 * 1024;

    /// <summary>Largest result JSON accepted, in bytes: a result is a few hundred, and its replay's base64url on top.</summary>
    public const int MaxResultBytes = 16 * 1024 + (MaxReplayBytes + 2) / 3 * 4;

    private const int MaxKeyBytes = 256;
    private const int SignatureBytes = 64;

    /// <summary>The id of the player whose public key is <paramref name="subjectPublicKeyInfo"/>.</summary>
    public static string PlayerIdOf(ReadOnlySpan<byte> subjectPublicKeyInfo) =>
        Base64Url.EncodeToString(SHA256.HashData(subjectPublicKeyInfo)[..16]);

    public static string PlayerIdOf(ECDsa key) => PlayerIdOf(key.ExportSubjectPublicKeyInfo());

    /// <summary>Whether <paramref name="id"/> has the shape of a player's id.</summary>
    public static bool IsPlayerId(string? id) =>
        id is { Length: PlayerIdLength } && id.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    /// <summary>A new device key.</summary>
    public static ECDsa NewKey() => ECDsa.Create(ECCurve.NamedCurves.nistP256);

    /// <summary>The submission of <paramref name="result"/>, signed with <paramref name="key"/>.</summary>
    public static ScoreSubmission Sign(ScoreResult result, ECDsa key)
    {
        var bytes = JsonSerializer.SerializeToUtf8Bytes(result, ScoreJson.Default.ScoreResult);
        var signature = key.SignData(bytes, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation);
        return new ScoreSubmission(Base64Url.EncodeToString(bytes), Base64Url.EncodeToString(key.ExportSubjectPublicKeyInfo()),
            Base64Url.EncodeToString(signature));
    }

    /// <summary>What was wrong with a submission: its shape, or its signature.</summary>
    public enum Problem { None, Malformed, Signature }

    /// <summary>
    /// Reads a submission: the result and the player's public key when its signature holds and it names the
    /// key's own player; otherwise the problem and a sentence saying what is wrong.
    /// </summary>
    public static Problem TryOpen(ScoreSubmission? submission, out ScoreResult? result, out byte[] publicKey, out string error)
    {
        result = null;
        publicKey = [];
        if (submission is null || string.IsNullOrEmpty(submission.Result))
            return Fail(Problem.Malformed, "The submission has no result.", out error);
        if (string.IsNullOrEmpty(submission.Key) || string.IsNullOrEmpty(submission.Signature))
            return Fail(Problem.Signature, "The submission is not signed.", out error);
        if (!TryDecode(submission.Result, MaxResultBytes, out var bytes))
            return Fail(Problem.Malformed, "The result is not base64url, or it is too large.", out error);
        if (!TryDecode(submission.Key, MaxKeyBytes, out var key) || !TryDecode(submission.Signature, SignatureBytes, out var signature)
            || signature.Length != SignatureBytes)
            return Fail(Problem.Signature, "The key or the signature is not a P-256 key's.", out error);
        using (var ecdsa = ECDsa.Create())
        {
            try
            {
                ecdsa.ImportSubjectPublicKeyInfo(key, out var read);
                if (read != key.Length || ecdsa.KeySize != 256 || ecdsa.ExportParameters(false).Curve.Oid.Value != NistP256Oid)
                    return Fail(Problem.Signature, "The key is not a P-256 public key.", out error);
            }
            catch (CryptographicException)
            {
                return Fail(Problem.Signature, "The key is not a P-256 public key.", out error);
            }
            if (!ecdsa.VerifyData(bytes, signature, HashAlgorithmName.SHA256, DSASignatureFormat.IeeeP1363FixedFieldConcatenation))
                return Fail(Problem.Signature, "The signature does not match the result and the key.", out error);
        }
        try
        {
            result = JsonSerializer.Deserialize(bytes, ScoreJson.Default.ScoreResult);
        }
        catch (JsonException)
        {
            result = null;
        }
        if (result is null || result.Player is null || result.Name is null || result.Board is null)
            return Fail(Problem.Malformed, "The result is not a result's JSON.", out error);
        if (result.Player != PlayerIdOf(key))
        {
            result = null;
            return Fail(Problem.Signature, "The result names another player than its key's.", out error);
        }
        publicKey = key;
        error = "";
        return Problem.None;
    }

    private const string NistP256Oid = "1.2.840.10045.3.1.7";

    private static bool TryDecode(string text, int maxBytes, out byte[] bytes)
    {
        bytes = [];
        if (text.Length > Base64Url.GetEncodedLength(maxBytes)) return false;
        try
        {
            bytes = Base64Url.DecodeFromChars(text);
            return bytes.Length <= maxBytes;
        }
        catch (FormatException)
        {
            return false;
        }
    }

    private static Problem Fail(Problem problem, string message, out string error)
    {
        error = message;
        return problem;
    }
}
