using Coil.Engine.Audio;
using Coil.SoundGen;

// Usage: Coil.SoundGen <audio dir> [--check]
//   writes every clip as <audio dir>/<name>.wav and prints their levels;
//   with --check writes nothing and fails when a committed clip differs from what the code makes.
if (args.Length < 1 || args.Length > 2 || (args.Length == 2 && args[1] != "--check"))
{
    Console.Error.WriteLine("usage: Coil.SoundGen <audio dir> [--check]");
    return 2;
}

var dir = Path.GetFullPath(args[0]);
bool check = args.Length == 2;
int differing = 0;
Console.WriteLine(Report.Header);
foreach (var clip in Clips.All)
{
    var pcm = Clips.Render(clip).ToPcm16();
    Console.WriteLine(Report.Line(clip.Name, pcm, clip.Loop));
    var path = Path.Combine(dir, clip.Name + ".wav");
    var bytes = WaveFile.Write(pcm, Signal.Rate);
    if (check)
    {
        if (!File.Exists(path) || !File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes))
        {
            Console.Error.WriteLine($"{path} differs from what the generator makes");
            differing++;
        }
        continue;
    }
    Directory.CreateDirectory(dir);
    File.WriteAllBytes(path, bytes);
}

if (check)
    return differing == 0 ? 0 : 1;
Console.WriteLine($"wrote {Clips.All.Length} clips to {dir}");
return 0;
