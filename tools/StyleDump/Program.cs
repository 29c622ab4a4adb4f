using System.Text.Json;
using Quellmark.Midi;

// Reads accompaniment styles and prints one JSON object per file: whether it reads, its sections and the
// size of the rhythm blob built from the sections a user could pick on the style screen. Exit code 0 when
// every file was read, 1 when one could not be (its JSON says why), 2 for no files.
const string usage = "usage: StyleDump FILE...\n  prints one JSON object per style file: file, ok, error, sections, blobBytes";
if (args.Length == 1 && (args[0] == "--help" || args[0] == "-h"))
{
    Console.WriteLine(usage);
    return 0;
}
if (args.Length == 0)
{
    Console.Error.WriteLine(usage);
    return 2;
}
int failed = 0;
foreach (var file in args)
{
    var o = new Dictionary<string, object> { ["file"] = file };
    try
    {
        var blob = SectionChoice.BuildBlob(File.ReadAllBytes(file), out var sty, out var error);
        o["ok"] = blob != null;
        o["error"] = error;
        o["sections"] = sty._MidiFile?.chordBlocks.Select(b => b.chordBlockMame).ToArray() ?? Array.Empty<string>();
        o["offered"] = sty.sectionsList.ToArray();
        o["chosen"] = sty.rhythmPacks.Select(p => p.section).ToArray();
        o["blobBytes"] = blob?.Count ?? 0;
        if (sty._MidiFile != null)
        {
            o["division"] = sty._MidiFile.mheader.DeltaTiming;
            o["time"] = $"{sty._MidiFile.timeFenzi}/{sty._MidiFile.timeFenmu}";
            o["damage"] = sty._MidiFile.trailingDamage;
        }
    }
    catch (Exception e)
    {
        o["ok"] = false;
        o["error"] = e.Message;
        o["sections"] = Array.Empty<string>();
        o["blobBytes"] = 0;
    }
    if (o["ok"] is not true) failed++;
    Console.WriteLine(JsonSerializer.Serialize(o, new JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }));
}
return failed > 0 ? 1 : 0;
