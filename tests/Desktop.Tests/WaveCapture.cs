namespace JointBrawl.Desktop.Tests;

/// <summary>
/// Sends OpenAL Soft's output to a WAV file instead of a speaker (its "wave" driver), for
/// tests that check the game made sound. Each capture has its own folder.
/// </summary>
public sealed class WaveCapture : IDisposable
{
    private readonly TempDataDir dir = new("jb-wave-");
    public string Folder => dir.Path;
    public string ConfigFile => Path.Combine(Folder, "alsoft.conf");
    public string WaveFile => Path.Combine(Folder, "out.wav");

    public WaveCapture()
    {
        File.WriteAllText(ConfigFile, $"[general]\ndrivers=wave\n[wave]\nfile={WaveFile}\n");
    }

    public void Dispose() => dir.Dispose();

    /// <summary>
    /// The samples of the recorded file (all channels interleaved, -1..1). The file may still
    /// be open: the data runs to the end of the file whatever its header says.
    /// </summary>
    public static float[] ReadSamples(string path)
    {
        byte[] b;
        using (var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete))
        {
            b = new byte[f.Length];
            f.ReadExactly(b);
        }
        if (b.Length < 12 || System.Text.Encoding.ASCII.GetString(b, 0, 4) != "RIFF" || System.Text.Encoding.ASCII.GetString(b, 8, 4) != "WAVE")
            throw new InvalidDataException($"{path} is not a WAV file ({b.Length} bytes)");
        int pos = 12, format = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            int size = BitConverter.ToInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                bits = BitConverter.ToUInt16(b, body + 14);
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24); // extensible: the sub-format's tag
            }
            else if (id == "data")
            {
                int end = b.Length;
                return Decode(b, body, end, format, bits);
            }
            if (size < 0 || body + size > b.Length) break;
            pos = body + size + (size & 1);
        }
        throw new InvalidDataException($"{path} has no sound data");
    }

    private static float[] Decode(byte[] b, int from, int end, int format, int bits)
    {
        int bytes = bits / 8;
        if (bytes == 0) throw new InvalidDataException("WAV without a sample size");
        int n = (end - from) / bytes;
        var s = new float[n];
        for (int i = 0; i < n; i++)
        {
            int p = from + i * bytes;
            s[i] = (format, bits) switch
            {
                (3, 32) => BitConverter.ToSingle(b, p),
                (1, 16) => BitConverter.ToInt16(b, p) / 32768f,
                (1, 8) => (b[p] - 128) / 128f,
                (1, 32) => BitConverter.ToInt32(b, p) / 2147483648f,
                _ => throw new InvalidDataException($"WAV format {format} with {bits} bits is not read here"),
            };
        }
        return s;
    }

    public static float Rms(ReadOnlySpan<float> s)
    {
        if (s.Length == 0) return 0f;
        double sum = 0;
        foreach (var x in s) sum += x * (double)x;
        return (float)Math.Sqrt(sum / s.Length);
    }
}
