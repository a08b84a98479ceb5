using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Atelier.Engine;

namespace Atelier.Game.Kit;

/// <summary>
/// Marks game state that the replay digest covers, where the state is declared: a recording and its
/// replay compare the digest, so state left unmarked is state a replay may get wrong unnoticed.
/// On a field or property the value is a figure printed under <see cref="Label"/>; on a method taking
/// a <see cref="DigestHash"/> it is content hashed under its label (every method of one label feeds
/// one hash). A static member is read as it is; an instance member through the published copy of its
/// kind (<see cref="Singleton{T}"/>), and while none is published a figure reads as its type's default
/// and content adds nothing. The digest lists its labels by <see cref="Order"/>, and a label's
/// content is hashed in that order too.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Method)]
public sealed class DigestedAttribute(string label, int order) : Attribute
{
    public string Label { get; } = label;

    public int Order { get; } = order;
}

/// <summary>The hash a digest's content goes into: each piece is named, so the same bytes elsewhere hash otherwise.</summary>
public sealed class DigestHash : IDisposable
{
    readonly IncrementalHash _hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);

    public void Add(string where, byte[] bytes)
    {
        _hash.AppendData(Encoding.UTF8.GetBytes(where));
        _hash.AppendData(bytes);
    }

    public void Add(string where, Texture2D image)
    {
        _hash.AppendData(Encoding.UTF8.GetBytes(where));
        _hash.AppendData(MemoryMarshal.AsBytes(image.PixelArray.AsSpan()));
    }

    /// <summary>The first 16 hexadecimal digits of the hash, in lower case.</summary>
    public string Short() => Convert.ToHexString(_hash.GetHashAndReset())[..16].ToLowerInvariant();

    public void Dispose() => _hash.Dispose();
}
