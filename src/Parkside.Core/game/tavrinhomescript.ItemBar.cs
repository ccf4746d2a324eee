using Parkside.Platform;

namespace Parkside.Game;

// The item bar: twelve slots on two pages, selection, enlarged views and the pop-up tap.
public sealed partial class tavrinhomescript
{
    public SceneElement item1page = null!;
    public ItemToggle medaru0toggle = null!;

    public void medaru0aikondtap()
    {
    }

    public void uwagakitap()
    {
    }
}
