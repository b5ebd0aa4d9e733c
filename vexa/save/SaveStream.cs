using System.Buffers.Binary;
using System.Formats.Nrbf;
using System.Text;

namespace Vexa;

/// <summary>
/// The encrypted on-disk form: an MS-NRBF stream whose one record is a string. Written byte by byte;
/// read by the framework's decoder, which takes any such stream whose root is a string.
/// </summary>
internal static class SaveStream
{
    private const byte HeaderRecord = 0;
    private const byte StringRecord = 6;
    private const byte EndRecord = 11;
    private const int StringLengthOffset = 22;

    public static byte[] Write(string value)
    {
        int length = Encoding.UTF8.GetByteCount(value);
        int prefix = VarIntSize(length);
        var bytes = new byte[StringLengthOffset + prefix + length + 1];
        bytes[0] = HeaderRecord;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(1), 1);   // root id
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(5), -1);  // header id
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(9), 1);   // major version
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(13), 0);  // minor version
        bytes[17] = StringRecord;
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(18), 1);  // object id
        int at = StringLengthOffset;
        for (uint v = (uint)length; ; v >>= 7)
        {
            if (v < 0x80)
            {
                bytes[at++] = (byte)v;
                break;
            }
            bytes[at++] = (byte)(v | 0x80);
        }
        Encoding.UTF8.GetBytes(value, bytes.AsSpan(at));
        bytes[^1] = EndRecord;
        return bytes;
    }

    /// <summary>The root string of a stream; anything else throws.</summary>
    public static string Read(byte[] bytes)
    {
        if (!NrbfDecoder.StartsWithPayloadHeader(bytes))
            throw new InvalidDataException("the file is not a serialization stream");
        CheckStringLength(bytes);
        using var stream = new MemoryStream(bytes, writable: false);
        var root = NrbfDecoder.Decode(stream);
        return root is PrimitiveTypeRecord<string> { Value: { } text }
            ? text
            : throw new InvalidDataException($"the stream's root is a {root.RecordType} record, not a string");
    }

    /// <summary>In the usual layout (a string right after the header) the length prefix must fit in the file.</summary>
    private static void CheckStringLength(byte[] bytes)
    {
        if (bytes.Length <= StringLengthOffset || bytes[17] != StringRecord)
            return;
        long length = 0;
        int shift = 0;
        int at = StringLengthOffset;
        while (at < bytes.Length && shift < 35)
        {
            byte b = bytes[at++];
            length |= (long)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                if (length > bytes.Length - at)
                    throw new InvalidDataException($"the stream's string claims {length} bytes but the file holds {bytes.Length - at} after it");
                return;
            }
            shift += 7;
        }
        throw new InvalidDataException("the stream's string length is malformed");
    }

    private static int VarIntSize(int value)
    {
        int n = 1;
        for (uint v = (uint)value; v >= 0x80; v >>= 7)
            n++;
        return n;
    }
}
