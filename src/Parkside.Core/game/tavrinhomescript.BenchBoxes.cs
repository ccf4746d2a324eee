/*
 * Runs three puzzle boxes that share one pattern: a tap opens the input panel unless the prize is
 * already had, the inputs move the lock, and a right answer starts a timed sequence that opens the
 * box and hands over the prize. Box 1 remembers its progress in flags, while boxes 2 and 3 keep
 * none and read their answer from the pictures that are visible. Each lock also depends on a hint
 * flag set elsewhere, so the right answer alone does not open it. Going back resets the inputs but
 * not a solved box 1.
 */
using Parkside.Host;
using Parkside.Scene;

namespace Parkside.Game;

// The three boxes by the bench: the red/yellow buttons, the shape bubbles and the swing heights.
public sealed partial class tavrinhomescript
{
    /// <summary>The red/yellow lock once its sixth press is in; S0 to S5 are 0 to 5.</summary>
    private const int RedYellowSolved = 6;

    /// <summary>
    /// The values index the pictures in each row of Bubbles, so this order and the order there must
    /// change together.
    /// </summary>
    private enum BubbleShape
    {
        Circle,
        Square,
        Diamond,
    }

    private enum SwingHeight
    {
        Top,
        Middle,
        Bottom,
    }

    private static readonly BubbleShape[] BubbleAnswer = [BubbleShape.Square, BubbleShape.Diamond, BubbleShape.Circle, BubbleShape.Square];

    /// <summary>
    /// Indexed by column from 0. Middle is also how a cleared column reads, so column 1 is right
    /// before it is touched, and the shortest solution is three taps: column 2 top, column 3 top,
    /// column 4 bottom.
    /// </summary>
    private static readonly SwingHeight[] SwingAnswer = [SwingHeight.Middle, SwingHeight.Top, SwingHeight.Top, SwingHeight.Bottom];

    /// <summary>Column 4's bottom button checks the answer on every tap, even when the column is already at the bottom.</summary>
    private const int AlwaysCheckingColumn = 3;

    /// <summary>
    /// These elements must be assigned before Bubbles, Columns or Box1 to Box3 are first read,
    /// because those properties build their value once and keep it.
    /// </summary>
    public SceneElement hako1nyuryoku = null!, hako1nyuryokuakaosi = null!, hako1nyuryokukiiroosi = null!, hako1openitemari = null!, hako1openitemnasi = null!;
    public SceneElement hako2nyuryoku = null!;
    public SceneElement hukidasi1maru = null!, hukidasi1sikaku = null!, hukidasi1daiya = null!, hukidasi2maru = null!, hukidasi2sikaku = null!, hukidasi2daiya = null!;
    public SceneElement hukidasi3maru = null!, hukidasi3sikaku = null!, hukidasi3daiya = null!, hukidasi4maru = null!, hukidasi4sikaku = null!, hukidasi4daiya = null!;
    public SceneElement hako2openitemari = null!, hako2openitemnasi = null!;
    public SceneElement hako3nyuryoku = null!;
    public SceneElement burankotakasa1ue = null!, burankotakasa1sita = null!, burankotakasa2ue = null!, burankotakasa2sita = null!;
    public SceneElement burankotakasa3ue = null!, burankotakasa3sita = null!, burankotakasa4ue = null!, burankotakasa4sita = null!;
    public SceneElement hako3openitemari = null!, hako3openitemnasi = null!;

    /// <summary>
    /// The first five flags hold the number of correct presses so far, at most one being true; none
    /// true means zero. The sixth is separate and outlasts a reset.
    /// </summary>
    public bool akakiiro1kaime, akakiiro2kaime, akakiiro3kaime, akakiiro4kaime, akakiiro5kaime, akakiiroseikai;

    /// <summary>Each bubble's shapes: [bubble][circle, square, diamond].</summary>
    private SceneElement[][] Bubbles => field ??=
    [
        [hukidasi1maru, hukidasi1sikaku, hukidasi1daiya],
        [hukidasi2maru, hukidasi2sikaku, hukidasi2daiya],
        [hukidasi3maru, hukidasi3sikaku, hukidasi3daiya],
        [hukidasi4maru, hukidasi4sikaku, hukidasi4daiya],
    ];

    /// <summary>Each column's top and bottom pictures; the middle is neither.</summary>
    private (SceneElement Top, SceneElement Bottom)[] Columns => field ??=
    [
        (burankotakasa1ue, burankotakasa1sita),
        (burankotakasa2ue, burankotakasa2sita),
        (burankotakasa3ue, burankotakasa3sita),
        (burankotakasa4ue, burankotakasa4sita),
    ];

    /// <summary>Each box's panel, its opening and the box open and empty: one of them at a time.</summary>
    private ChoiceGroup Box1 => field ??= ChoiceOf(hako1nyuryoku);
    /// <summary>
    /// The panel stands for its whole group: choosing the open or the empty box through the same
    /// group replaces the panel.
    /// </summary>
    private ChoiceGroup Box2 => field ??= ChoiceOf(hako2nyuryoku);
    private ChoiceGroup Box3 => field ??= ChoiceOf(hako3nyuryoku);

    /// <summary>
    /// Shows the close-up with a picture for each box already opened. It stays shut once both
    /// medals are taken and the item from box 6 of the other cabinet has been had. The middle box
    /// has no taken flag of its own, so having the clear sheet stands for it.
    /// </summary>
    [Operation]
    public void titioyagawabentihukintap()
    {
        if (kaimonomedarutotta && burankomedarutotta && Had(wetthissyuaikon, siyougowetthissyu))
        {
            return;
        }
        titioyagawahakohukinup.Show();
        if (kaimonomedarutotta)
        {
            titioyagawahakohukinuphidariaki.Show();
        }
        if (ClearSheetHad)
        {
            titioyagawahakohukinupmannakaaki.Show();
        }
        if (burankomedarutotta)
        {
            titioyagawahakohukinupmigiaki.Show();
        }
    }

    /// <summary>Back from a box panel or the chart: every lock to its start, but a solved red/yellow lock stays solved.</summary>
    [Operation]
    public void titioyagawabentihukinnimodoru()
    {
        Box1.Clear();
        SetRedYellowState(0);
        Box2.Clear();
        foreach (var bubble in Bubbles)
        {
            // One member is enough to find the group, so clearing through the first shape blanks
            // the whole bubble.
            ChoiceOf(bubble[0]).Clear();
        }
        Box3.Clear();
        foreach (var (top, _) in Columns)
        {
            ChoiceOf(top).Clear();
        }
        ChoiceOf(siryokukensaup).Clear();
    }

    // Box 1: red, yellow, yellow, red, yellow, red.

    [Operation]
    public void hako1tap()
    {
        // The medal flag is set by the opening sequence, so after that the panel cannot be brought
        // back.
        if (!kaimonomedarutotta)
        {
            Box1.Choose(hako1nyuryoku);
        }
    }

    [Operation]
    public void akabotantap()
    {
        Play(kati);
        uwagaki.Show();
        hako1nyuryokuakaosi.Show();
        // The press must be counted before the sequence starts, because akakibotanmodoru looks at
        // akakiiroseikai to choose between releasing the button and opening the box.
        PressRedYellow(red: true);
        StartSequence(akakibotanmodoru);
    }

    [Operation]
    public void kiirobotantap()
    {
        Play(kati);
        uwagaki.Show();
        hako1nyuryokukiiroosi.Show();
        PressRedYellow(red: false);
        StartSequence(akakibotanmodoru);
    }

    private void PressRedYellow(bool red)
    {
        // The right order moves the state 0, 1, 2, 3, 4, 5, 6. A red at 2 falls back to 1, and a
        // yellow at 3 to 0. Without the hint a red at 0 stays at 0, as does a yellow, so no run
        // can begin.
        var next = RedYellowNext(RedYellowState, red, kaimonohintmita);
        SetRedYellowState(next);
    }

    /// <summary>
    /// A wrong red counts as the first press of a new try; a wrong yellow starts again from nothing.
    /// Without the shopping boy's hint the first red is refused.
    /// </summary>
    private static int RedYellowNext(int state, bool red, bool hintSeen) => (red, state) switch
    {
        (true, 5) => RedYellowSolved,
        (true, 3) => 4,
        (true, _) => hintSeen ? 1 : state,
        (false, 4) => 5,
        (false, 2) => 3,
        (false, 1) => 2,
        (false, _) => 0,
    };

    /// <summary>
    /// Reads 0 again after solving, since state 6 sets none of the five counters; test
    /// akakiiroseikai to learn whether the lock is solved.
    /// </summary>
    private int RedYellowState => RunState(akakiiro1kaime, akakiiro2kaime, akakiiro3kaime, akakiiro4kaime, akakiiro5kaime);

    /// <summary>At most one counter is set; solving sets the solved flag and nothing ever clears it.</summary>
    private void SetRedYellowState(int state)
    {
        // Every counter is rewritten on each call, so the previous one is dropped without a
        // separate reset.
        akakiiro1kaime = state == 1;
        akakiiro2kaime = state == 2;
        akakiiro3kaime = state == 3;
        akakiiro4kaime = state == 4;
        akakiiro5kaime = state == 5;
        if (state == RedYellowSolved)
        {
            akakiiroseikai = true;
        }
    }

    /// <summary>
    /// Follows a press of either button, so it releases both pictures. An unsolved lock gives
    /// control back after the 0.2 pause; a solved one goes on to the opening and leaves uwagaki
    /// showing. As only the solved flag is tested, any press on a panel reopened after solving
    /// opens the box, whatever its colour.
    /// </summary>
    private IEnumerable<float> akakibotanmodoru()
    {
        yield return 0.2f;
        hako1nyuryokuakaosi.Hide();
        hako1nyuryokukiiroosi.Hide();
        if (!akakiiroseikai)
        {
            uwagaki.Hide();
            yield break;
        }
        yield return 1.0f;
        Play(hakoakeruoto);
        Box1.Choose(hako1openitemari);
        yield return 1.5f;
        Box1.Choose(hako1openitemnasi);
        // Set before the overlay call below, and from here on hako1tap does nothing.
        kaimonomedarutotta = true;
        titioyagawahakohukinuphidariaki.Show();
        FathersBoxOverlay();
        Play(itemgetnado);
        medaruget.Show();
    }

    // Box 2: square, diamond, circle, square.

    [Operation]
    public void hako2tap()
    {
        if (!ClearSheetHad)
        {
            Box2.Choose(hako2nyuryoku);
        }
    }

    [Operation]
    public void hako2botan1tap() => CycleBubble(0);
    [Operation]
    public void hako2botan2tap() => CycleBubble(1);
    [Operation]
    public void hako2botan3tap() => CycleBubble(2);
    [Operation]
    public void hako2botan4tap() => CycleBubble(3);

    /// <summary>Blank, then circle, square, diamond, circle…; only the tap that lands on this bubble's own answer checks the others.</summary>
    private void CycleBubble(int bubble)
    {
        Play(selecton);
        var shapes = Bubbles[bubble];
        // A blank bubble and one showing the diamond both move to the circle. From blank, the
        // answers take 2, 3, 1 and 2 taps.
        var now = shapes[(int)BubbleShape.Circle].IsVisible ? BubbleShape.Square
            : shapes[(int)BubbleShape.Square].IsVisible ? BubbleShape.Diamond
            : BubbleShape.Circle;
        ChoiceOf(shapes[0]).Choose(shapes[(int)now]);
        // The hint is tested at the tap itself. If the right shapes were set before it was seen,
        // nothing happens later by itself; a bubble has to be cycled round to its answer again.
        if (now == BubbleAnswer[bubble] && OtherBubblesRight(bubble) && hukidasihintmita)
        {
            uwagaki.Show();
            StartSequence(hako2hiraku);
        }
    }

    /// <summary>
    /// Leaves out the bubble just tapped, which the caller has already compared. A blank bubble
    /// counts as wrong, because its answer picture is not visible.
    /// </summary>
    private bool OtherBubblesRight(int bubble)
    {
        for (var i = 0; i < Bubbles.Length; i++)
        {
            if (i != bubble && !Bubbles[i][(int)BubbleAnswer[i]].IsVisible)
            {
                return false;
            }
        }
        return true;
    }

    /// <summary>
    /// The prize comes after pauses of 1.2 and 1.5. No taken flag is set here, unlike in the other
    /// two boxes: the pop-up leads to the sheet, and ClearSheetHad reports it.
    /// </summary>
    private IEnumerable<float> hako2hiraku()
    {
        yield return 1.2f;
        Play(hakoakeruoto);
        Box2.Choose(hako2openitemari);
        yield return 1.5f;
        Play(itemgetnado);
        Box2.Choose(hako2openitemnasi);
        kuriaseetget.Show();
        titioyagawahakohukinupmannakaaki.Show();
        // The sheet is not in the bar until its pop-up is closed, but its box is open now.
        FathersBoxes.Choose(FathersBoxOverlay(kaimonomedarutotta, true, burankomedarutotta)!);
    }

    // Box 3: middle, top, top, bottom.

    [Operation]
    public void hako3tap()
    {
        if (!burankomedarutotta)
        {
            Box3.Choose(hako3nyuryoku);
        }
    }

    /// <summary>
    /// The names count columns from 1, the argument from 0. Each button sets its height directly
    /// instead of cycling.
    /// </summary>
    [Operation]
    public void takasa1uetap() => SetSwingHeight(0, SwingHeight.Top);
    [Operation]
    public void takasa1mannakatap() => SetSwingHeight(0, SwingHeight.Middle);
    [Operation]
    public void takasa1sitatap() => SetSwingHeight(0, SwingHeight.Bottom);
    [Operation]
    public void takasa2uetap() => SetSwingHeight(1, SwingHeight.Top);
    [Operation]
    public void takasa2mannakatap() => SetSwingHeight(1, SwingHeight.Middle);
    [Operation]
    public void takasa2sitatap() => SetSwingHeight(1, SwingHeight.Bottom);
    [Operation]
    public void takasa3uetap() => SetSwingHeight(2, SwingHeight.Top);
    [Operation]
    public void takasa3mannakatap() => SetSwingHeight(2, SwingHeight.Middle);
    [Operation]
    public void takasa3sitatap() => SetSwingHeight(2, SwingHeight.Bottom);
    [Operation]
    public void takasa4uetap() => SetSwingHeight(3, SwingHeight.Top);
    [Operation]
    public void takasa4mannakatap() => SetSwingHeight(3, SwingHeight.Middle);
    [Operation]
    public void takasa4sitatap() => SetSwingHeight(3, SwingHeight.Bottom);

    private void SetSwingHeight(int column, SwingHeight height)
    {
        // Must be worked out before the pictures change, since afterwards the column would already
        // read as the new height.
        var moved = SwingHeightOf(column) != height;
        if (moved)
        {
            Play(kati);
            var (top, bottom) = Columns[column];
            // Passing null for the middle leaves both pictures off, which SwingHeightOf reads back
            // as Middle.
            ShowOnly(ChoiceOf(top), height switch
            {
                SwingHeight.Top => top,
                SwingHeight.Middle => null,
                _ => bottom,
            });
        }
        // Normally only a real move onto the answer is checked: tapping column 1's middle while it
        // is already there does nothing. Column 4 is the exception, so with the other columns
        // right and the hint seen, tapping its bottom button again still opens the box.
        var checks = height == SwingAnswer[column] && (moved || (column == AlwaysCheckingColumn && height == SwingHeight.Bottom));
        if (checks && OtherColumnsRight(column) && burankohintmita)
        {
            uwagaki.Show();
            StartSequence(hako3hiraku);
        }
    }

    /// <summary>
    /// The height is stored nowhere else, so hiding or showing these pictures changes the lock
    /// itself.
    /// </summary>
    private SwingHeight SwingHeightOf(int column)
    {
        var (top, bottom) = Columns[column];
        return top.IsVisible ? SwingHeight.Top : bottom.IsVisible ? SwingHeight.Bottom : SwingHeight.Middle;
    }

    /// <summary>
    /// The column just set is skipped because the caller has compared its height with the answer.
    /// </summary>
    private bool OtherColumnsRight(int column)
    {
        for (var i = 0; i < Columns.Length; i++)
        {
            if (i != column && SwingHeightOf(i) != SwingAnswer[i])
            {
                return false;
            }
        }
        return true;
    }

    private IEnumerable<float> hako3hiraku()
    {
        yield return 1.2f;
        Play(hakoakeruoto);
        Box3.Choose(hako3openitemari);
        yield return 1.5f;
        Play(itemgetnado);
        Box3.Choose(hako3openitemnasi);
        // Set only after both pauses, together with the medal pop-up and before the overlay call;
        // until then hako3tap would still accept a tap.
        burankomedarutotta = true;
        medaruget.Show();
        titioyagawahakohukinupmigiaki.Show();
        FathersBoxOverlay();
    }
}
