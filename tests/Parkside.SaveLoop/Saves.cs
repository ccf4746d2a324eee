using Parkside.Desktop.Files;
using Parkside.Host;
using Parkside.Store;

namespace Parkside.SaveLoop;

/// <summary>
/// Saves into a data folder without end, a whole game's keys each time, and prints the number of every save
/// whose flush returned. The kill tests stop it at random moments. With <c>--play</c> it plays a scenario on the
/// folder instead (<see cref="PlayOnDisk"/>).
/// </summary>
public static class Saves
{
    /// <summary>The n-th save: "saved1" holds n, so a file tells which save it is.</summary>
    public static Dictionary<string, int> Values(int n) =>
        Enumerable.Range(0, 28).ToDictionary(k => $"saved{k}", k => k switch { 0 => 2, 1 => n, _ => (n + k) % 3 });

    public static int Main(string[] args)
    {
        if (args is [var dir, "--play", var content, var scenario])
        {
            return PlayOnDisk.Run(dir, content, scenario);
        }
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Parkside.SaveLoop DATA-DIR [--play CONTENT-DIR SCENARIO]");
            return 2;
        }
        var store = new PrefsStore(args[0], FileLog.ToConsole(), SystemFiles.Store);
        for (var n = store.Get("saved1") + 1; ; n++)
        {
            foreach (var (key, value) in Values(n))
            {
                store.Set(key, value);
            }
            if (store.Flush())
            {
                Console.WriteLine(n);
            }
        }
    }
}
