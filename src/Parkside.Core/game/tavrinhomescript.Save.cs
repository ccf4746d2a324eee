using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// Saving and continuing: the item slots and fifteen progress flags in the progress store.
public sealed partial class tavrinhomescript
{
    public const int Marked = 2;

    public string tavrin1 = "saved1", tavrin2 = "saved2", tavrin3 = "saved3", tavrin4 = "saved4", tavrin5 = "saved5";
    public string tavrin6 = "saved6", tavrin7 = "saved7", tavrin8 = "saved8", tavrin9 = "saved9", tavrin10 = "saved10";
    public string tavrin11 = "saved11", tavrin12 = "saved12", tavrin13 = "saved13", tavrin14 = "saved14", tavrin15 = "saved15";
    public string tavrin16 = "saved16", tavrin17 = "saved17", tavrin18 = "saved18", tavrin19 = "saved19", tavrin20 = "saved20";
    public string tavrin21 = "saved21", tavrin22 = "saved22", tavrin23 = "saved23", tavrin24 = "saved24", tavrin25 = "saved25";
    public string tavrin26 = "saved26", tavrin27 = "saved27";

    public int tavrinsave1;
    public int tavrinsave2;

    // Mirrors of the saved values, filled at start and by every save.
    public int medaruaikon1, medaruarikaaikon1, akapenaikon1, kuriaseetaikon1, wetthissyuaikon1, sakeaikon1, jyouroaikon1;
    public int hasigoaikon1, sougankyouaikon1, nekojyarasiaikon1, sukoppuaikon1, kagiaikon1;
    public int jyangurujimusuujimita1, kaimonohintmita1, burankohintmita1, kaimonomedarutotta1, burankomedarutotta1;
    public int hukidasihintmita1, siryokukensahintmita1, hutonhintmita1, kimawarihappamita1, kaerujyanpumita1;
    public int kinouenobotta1, kinouehuusenorosita1, kikyuuhintmita1, kuronekomedarutotta1, sironekositasuujimita1;

    // Progress flags, saved with the item slots.
    public bool jyangurujimusuujimita, kaimonohintmita, burankohintmita, kaimonomedarutotta, burankomedarutotta;
    public bool hukidasihintmita, siryokukensahintmita, hutonhintmita, kimawarihappamita, kaerujyanpumita;
    public bool kinouenobotta, kinouehuusenorosita, kikyuuhintmita, kuronekomedarutotta, sironekositasuujimita;

    public SceneElement saveendtext = null!;

    /// <summary>Shown in place of the save message when the progress did not reach the disk.</summary>
    public SceneElement savefailtext = null!;

    /// <summary>The clear screen's line for a cleared marker that did not reach the disk.</summary>
    public SceneElement kuriakirokusippai = null!;

    /// <summary>
    /// The item slots, keys 1 to 12: each slot's elements in value order (value 1 is the first element).
    /// The medal slot is the exception: its value 0 is an element too.
    /// </summary>
    internal SceneElement[][] SlotElements => field ??=
    [
        [medaru1aikon, medaru2aikon, medaru3aikon, medaru4aikon, medaru5aikon, siyougomedaru5],
        [medaruarikaaikon, siyougomedaruarika],
        [akapenaikon, siyougoakapen],
        [kuriaseetaikon, kuriaseetkakikomiaikon, siyougokuriaseetkakikomi],
        [wetthissyuaikon, siyougowetthissyu],
        [sakeaikon, siyougosake],
        [jyouroaikon, jyouromizuiriaikon, siyougojyouromizuiri],
        [hasigoaikon, siyougohasigo],
        [sougankyouaikon, siyougosougankyou],
        [nekojyarasiaikon, siyougonekojyarasi],
        [sukoppuaikon, siyougosukoppu],
        [kagiaikon],
    ];

    private string[] ProgressKeys => field ??=
    [
        tavrin1, tavrin2, tavrin3, tavrin4, tavrin5, tavrin6, tavrin7, tavrin8, tavrin9, tavrin10, tavrin11, tavrin12, tavrin13, tavrin14,
        tavrin15, tavrin16, tavrin17, tavrin18, tavrin19, tavrin20, tavrin21, tavrin22, tavrin23, tavrin24, tavrin25, tavrin26, tavrin27,
    ];

    /// <summary>Mirror of key N at index N-1.</summary>
    private ref int Mirror(int index)
    {
        switch (index)
        {
            case 0: return ref medaruaikon1;
            case 1: return ref medaruarikaaikon1;
            case 2: return ref akapenaikon1;
            case 3: return ref kuriaseetaikon1;
            case 4: return ref wetthissyuaikon1;
            case 5: return ref sakeaikon1;
            case 6: return ref jyouroaikon1;
            case 7: return ref hasigoaikon1;
            case 8: return ref sougankyouaikon1;
            case 9: return ref nekojyarasiaikon1;
            case 10: return ref sukoppuaikon1;
            case 11: return ref kagiaikon1;
            case 12: return ref jyangurujimusuujimita1;
            case 13: return ref kaimonohintmita1;
            case 14: return ref burankohintmita1;
            case 15: return ref kaimonomedarutotta1;
            case 16: return ref burankomedarutotta1;
            case 17: return ref hukidasihintmita1;
            case 18: return ref siryokukensahintmita1;
            case 19: return ref hutonhintmita1;
            case 20: return ref kimawarihappamita1;
            case 21: return ref kaerujyanpumita1;
            case 22: return ref kinouenobotta1;
            case 23: return ref kinouehuusenorosita1;
            case 24: return ref kikyuuhintmita1;
            case 25: return ref kuronekomedarutotta1;
            default: return ref sironekositasuujimita1;
        }
    }

    /// <summary>The names of the flags of keys 13 to 27, in key order: what the content's clue marks and hint steps may name.</summary>
    internal static readonly string[] ProgressFlagNames =
    [
        nameof(jyangurujimusuujimita), nameof(kaimonohintmita), nameof(burankohintmita), nameof(kaimonomedarutotta), nameof(burankomedarutotta),
        nameof(hukidasihintmita), nameof(siryokukensahintmita), nameof(hutonhintmita), nameof(kimawarihappamita), nameof(kaerujyanpumita),
        nameof(kinouenobotta), nameof(kinouehuusenorosita), nameof(kikyuuhintmita), nameof(kuronekomedarutotta), nameof(sironekositasuujimita),
    ];

    /// <summary>Flag of key 13 + N at index N.</summary>
    private ref bool ProgressFlag(int index)
    {
        switch (index)
        {
            case 0: return ref jyangurujimusuujimita;
            case 1: return ref kaimonohintmita;
            case 2: return ref burankohintmita;
            case 3: return ref kaimonomedarutotta;
            case 4: return ref burankomedarutotta;
            case 5: return ref hukidasihintmita;
            case 6: return ref siryokukensahintmita;
            case 7: return ref hutonhintmita;
            case 8: return ref kimawarihappamita;
            case 9: return ref kaerujyanpumita;
            case 10: return ref kinouenobotta;
            case 11: return ref kinouehuusenorosita;
            case 12: return ref kikyuuhintmita;
            case 13: return ref kuronekomedarutotta;
            default: return ref sironekositasuujimita;
        }
    }

    /// <summary>Whether the saved progress flag of that name is set; a name that is none of them throws.</summary>
    internal bool IsProgressFlagSet(string name)
    {
        var index = Array.IndexOf(ProgressFlagNames, name);
        return index >= 0 ? ProgressFlag(index) : throw new ArgumentException($"'{name}' is not a saved progress flag", nameof(name));
    }

    private const int SlotKeys = 12;
    private const int FlagKeys = 15;

    /// <summary>How many keys a save writes after its marker: "saved1" … "saved27".</summary>
    internal const int SaveKeyCount = SlotKeys + FlagKeys;

    [Operation]
    public void save()
    {
        Play(ketteikuriaon);
        uwagaki.Show();
        MarkSaved();
        for (var i = 0; i < SlotKeys + FlagKeys; i++)
        {
            SetKey(i);
        }
        // One flush for the marker and every key: a save cut short leaves the previous one whole, never a mix.
        var flushed = PlayerPrefs.Flush();
        if (flushed)
        {
            SavedAsOfNow();
        }
        (flushed ? saveendtext : savefailtext).Show();
    }

    private void MarkSaved()
    {
        PlayerPrefs.Set(tavrinsavedatearuka, Marked);
        tavrinsave1 = Marked;
    }

    /// <summary>Written only by the ending. A marker that did not reach the disk says so; the title screen tries again.</summary>
    public void saved01()
    {
        PlayerPrefs.Set(tavrinkuriasitaka, Marked);
        tavrinsave2 = Marked;
        if (!PlayerPrefs.Flush())
        {
            kuriakirokusippai.Show();
        }
    }

    private void SetKey(int index)
    {
        var value = KeyValue(index);
        Mirror(index) = value;
        PlayerPrefs.Set(ProgressKeys[index], value);
    }

    private int KeyValue(int index) => index < SlotKeys ? SlotValue(SlotElements[index]) : ProgressFlag(index - SlotKeys) ? 1 : 0;

    /// <summary>What a save now would write under "saved1" … "saved27", in that order; nothing is written.</summary>
    internal int[] SaveValues()
    {
        var values = new int[SaveKeyCount];
        for (var i = 0; i < values.Length; i++)
        {
            values[i] = KeyValue(i);
        }
        return values;
    }

    /// <summary>The first element of the slot that is on decides: its place in the list, from 1; none on is 0.</summary>
    private static int SlotValue(SceneElement[] slot)
    {
        for (var i = 0; i < slot.Length; i++)
        {
            if (slot[i].IsOn)
            {
                return i + 1;
            }
        }
        return 0;
    }

    private void ReadSavedValues()
    {
        for (var i = 0; i < SlotKeys + FlagKeys; i++)
        {
            Mirror(i) = PlayerPrefs.Get(ProgressKeys[i]);
        }
    }

    private void RebuildFromSave()
    {
        for (var i = 0; i < SlotKeys; i++)
        {
            var value = Mirror(i);
            var slot = SlotElements[i];
            if (i == 0 && value == 0)
            {
                medaru0aikon.Show();
            }
            else if (value >= 1 && value <= slot.Length)
            {
                slot[value - 1].Show();
            }
        }
        for (var i = 0; i < FlagKeys; i++)
        {
            if (Mirror(SlotKeys + i) == 1)
            {
                ProgressFlag(i) = true;
            }
        }
        FathersSpeechBubbleRule();
        if (siyougohasigo.IsOn)
        {
            (kinouehuusenorosita ? titioyagawahuusenorosigo : titioyagawahasigosiyougo).Show();
        }
        FathersBoxOverlay();
    }
}
