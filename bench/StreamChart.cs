using System.Text;

namespace Tunara.Bench;

/// <summary>
/// A step file of a 30-notes-a-second stream that the bench writes itself: sixteenths at 450 beats a
/// minute, the lanes in turn, and every other measure a one-beat hold on the lane the stream reaches
/// first (the stream goes on in the other lanes), with a shipped song's sound beside it.
/// </summary>
internal static class StreamChart
{
    public const double Bpm = 450;

    /// <summary>Writes <c>Stream.sm</c> and the song's sound into <paramref name="folder"/>, <paramref name="measures"/> measures long; answers the file and its note count.</summary>
    public static (string File, int Notes, int Holds) Write(string folder, int measures)
    {
        Directory.CreateDirectory(folder);
        var sound = Path.Combine(folder, "Inst.qoa");
        if (!File.Exists(sound))
            File.Copy(Path.Combine(Tunara.Testing.Repo.Root, "resources", "songs", "PocketSunrise", "Inst.qoa"), sound);
        var sm = new StringBuilder();
        sm.Append("#TITLE:Stream;\n#MUSIC:Inst.qoa;\n#OFFSET:0.000;\n#BPMS:0.000=450.000;\n#STOPS:;\n");
        sm.Append("#NOTES:\n     dance-single:\n     bench:\n     Hard:\n     12:\n     0,0,0,0,0:\n");
        int notes = 0, holds = 0;
        for (int m = 0; m < measures; m++)
        {
            if (m > 0)
                sm.Append(",\n");
            for (int row = 0; row < 16; row++)
            {
                var line = "0000".ToCharArray();
                int lane = (m * 16 + row) % 4;
                if (m % 2 == 1 && row == 0)
                {
                    line[lane] = '2';
                    holds++;
                }
                else if (m % 2 == 1 && row == 4)
                    line[(m * 16) % 4] = '3';
                else if (!(m % 2 == 1 && row < 4 && lane == (m * 16) % 4))
                    line[lane] = '1';
                notes += line.Count(ch => ch is '1' or '2');
                sm.Append(line).Append('\n');
            }
        }
        sm.Append(";\n");
        var file = Path.Combine(folder, "Stream.sm");
        File.WriteAllText(file, sm.ToString());
        return (file, notes, holds);
    }

    /// <summary>Measures for at least <paramref name="seconds"/> of the song.</summary>
    public static int MeasuresFor(double seconds) => (int)Math.Ceiling(seconds * Bpm / 60 / 4);

    /// <summary>Measures for at least <paramref name="notes"/> notes (a measure holds 15 or 16 of them).</summary>
    public static int MeasuresForNotes(int notes) => (int)Math.Ceiling(notes / 15.0);
}
