/*
 * Walks the RIFF chunks of a WAV file, takes the byte rate from "fmt " and divides the size stated
 * by "data" by it, so no samples are read.
 */
using System.Buffers.Binary;

namespace Glenspire.Engine.Audio;

/// <summary>Reads the length in seconds of a PCM WAV file from its header, without loading the samples.</summary>
public static class WaveLength
{
    /// <summary>The length in seconds, or 0 for a file that is not a readable PCM WAV.</summary>
    public static float Read(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            Span<byte> header = stackalloc byte[12];
            if (stream.Read(header) < 12 || !header[..4].SequenceEqual("RIFF"u8) || !header[8..12].SequenceEqual("WAVE"u8))
            {
                return 0f;
            }

            // Stays 0 until a "fmt " chunk is read, so a "data" chunk that comes first gives
            // length 0.
            int byteRate = 0;
            Span<byte> chunk = stackalloc byte[8];
            Span<byte> format = stackalloc byte[16];
            while (stream.Read(chunk) == 8)
            {
                var size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
                if (chunk[..4].SequenceEqual("fmt "u8))
                {
                    if (size < 16 || stream.Read(format) < 16)
                    {
                        return 0f;
                    }

                    byteRate = BinaryPrimitives.ReadInt32LittleEndian(format[8..]);
                    // Skips what is left of the chunk and the pad byte after an odd size: size 18
                    // skips 2.
                    stream.Seek(size - 16 + (size & 1), SeekOrigin.Current);
                }
                else if (chunk[..4].SequenceEqual("data"u8))
                {
                    // For example, 88200 bytes at 176400 bytes per second give 0.5.
                    return byteRate > 0 ? (float)size / byteRate : 0f;
                }
                else
                {
                    stream.Seek(size + (size & 1), SeekOrigin.Current);
                }
            }
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        // With length 0, a NullAudioBackend voice that does not loop ends at its next Update.
        return 0f;
    }
}
