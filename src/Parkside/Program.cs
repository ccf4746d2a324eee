using Parkside.Ads;
using Parkside.Game;
using Parkside.Platform;
using Parkside.Title;

var content = ContentFolder.Default();
var log = new RecordingLog();
var host = new GameHost(new GameServices
{
    Content = content,
    Sounds = SoundBank.Load(content),
    Store = new PrefsStore(Path.Combine(Path.GetTempPath(), "pk-smoke"), log),
    Audio = new RecordingAudio(),
    Log = log,
    Ads = new OfflineAdService(1.0 / 60),
    Browser = new RecordingBrowser(),
    Display = new RecordingDisplay(),
}, new Dictionary<string, Func<ScreenController>> { ["startscript"] = () => new startscript(), ["tavrinhomescript"] = () => new tavrinhomescript() });
host.LoadScreen("taitlegamen");
host.RunOperation("newgametap");
for (var i = 1; i <= 60; i++) host.Frame(i / 30.0);
Console.WriteLine(host.Screen!.Name + " " + string.Join(",", log.Lines));
return 0;
