using Parkside.Content;
using Parkside.Game;
using Parkside.Host;
using Parkside.Play.Headless;
using Parkside.Scene;
using Parkside.Sound;
using Parkside.Store;

namespace Parkside.Play.Chart;

/// <summary>
/// What the chart reads of the park besides the search: the name behind each saved value, the sides and the
/// screen's elements, taken from a game started on the game screen.
/// </summary>
public sealed class ChartPark
{
    /// <summary>Item-slot elements whose names begin so are after-use markers: the item was used up.</summary>
    private const string UsedPrefix = "siyougo";

    /// <summary>A tap on a side's arrow runs the operation named after the side it walks to.</summary>
    private const string WalkSuffix = "he";

    private readonly string[][] _slots;
    private readonly Dictionary<string, int> _sideOf;

    private ChartPark(Screen screen, string[][] slots, IReadOnlyList<string> sides, Dictionary<string, int> sideOf)
    {
        Screen = screen;
        _slots = slots;
        Sides = sides;
        _sideOf = sideOf;
    }

    public Screen Screen { get; }

    /// <summary>Each side by its base element's name, round the ring.</summary>
    public IReadOnlyList<string> Sides { get; }

    public static ChartPark Read(ContentFolder content, SoundBank sounds)
    {
        var log = new RecordingLog();
        var store = new PrefsStore(Path.Combine(Path.GetTempPath(), "parkside-chart"), log, new MemoryStoreFiles());
        var host = new GameHost(HeadlessServices.Create(content, sounds, store.DataDir, log, store: store), GameSetup.Game);
        host.LoadScreen(GameSetup.GameScreen);
        var game = (tavrinhomescript)host.Controller!;
        var sets = game.SideSets;
        var sideOf = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var s = 0; s < sets.Length; s++)
        {
            foreach (var e in sets[s])
            {
                sideOf[e.Name] = s;
            }
        }
        return new ChartPark(host.Screen!, [.. game.SlotElements.Select(slot => slot.Select(e => e.Name).ToArray())], [.. sets.Select(set => set[0].Name)], sideOf);
    }

    public static int KeyCount => tavrinhomescript.SaveKeyCount;

    /// <summary>What value <paramref name="level"/> of key <paramref name="key"/> (from 0) stands for: an item-slot element or a flag.</summary>
    public string NameOf(int key, int level) =>
        key < _slots.Length ? _slots[key][Math.Clamp(level, 1, _slots[key].Length) - 1] : tavrinhomescript.ProgressFlagNames[key - _slots.Length];

    public bool IsSlot(int key) => key < _slots.Length;

    /// <summary>The item in the slot was used up, not gained.</summary>
    public bool IsUsed(int key, int level) => IsSlot(key) && NameOf(key, level).StartsWith(UsedPrefix, StringComparison.Ordinal);

    /// <summary>The first slot counts the medals held; its levels below the after-use marker are counts, not things.</summary>
    public static bool IsMedalCount(int key) => key == 0;

    /// <summary>The side an element lies on (by index into <see cref="Sides"/>), or null for a close-up, the item bar and the rest.</summary>
    public int? SideOf(SceneElement e)
    {
        for (var a = e; a is not null; a = a.Parent)
        {
            if (_sideOf.TryGetValue(a.Name, out var side))
            {
                return side;
            }
        }
        return null;
    }

    /// <summary>Whether a tap on the element only walks round the park to another side.</summary>
    public bool Walks(SceneElement e) => e.TapOperation is { } op && Sides.Any(s => op == s + WalkSuffix);
}
