namespace Glenspire.Entity;

/// <summary>Stream copying through a 16384-byte buffer.</summary>
public static class StreamExtensions
{
    public const int BufferSize = 16384;

    /// <summary>Copies until a read gives nothing; fails once more than <paramref name="maxBytes"/> were read.</summary>
    public static void CopyTo(Stream input, Stream output, long maxBytes = long.MaxValue)
    {
        var buffer = new byte[BufferSize];
        long total = 0;
        int n;
        while ((n = input.Read(buffer, 0, buffer.Length)) > 0)
        {
            total += n;
            if (total > maxBytes)
            {
                throw new InvalidDataException($"Packed data unpacks to more than {maxBytes} bytes");
            }
            output.Write(buffer, 0, n);
        }
    }
}
