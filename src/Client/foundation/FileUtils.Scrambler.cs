namespace Game;

public sealed partial class FileUtils
{
    /// <summary>
    /// Scrambles the stream in place with the key's UTF-8 bytes and answers the same array. Raises, before any
    /// byte changes, for a missing stream or key, and for an empty key unless the stream is empty too.
    /// </summary>
    public static byte[] EncodeByteStream(byte[] bs, string secret_key) => ByteStreamScrambler.Encode(bs, secret_key);

    /// <summary>
    /// Unscrambles in place what <see cref="EncodeByteStream"/> made with the same key and answers the same array.
    /// Raises as <see cref="EncodeByteStream"/> does, also before any byte changes.
    /// </summary>
    public static byte[] DecodeByteStream(byte[] bs, string secret_key) => ByteStreamScrambler.Decode(bs, secret_key);
}
