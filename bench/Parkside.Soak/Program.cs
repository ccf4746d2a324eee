using System.Globalization;
using Parkside.Soak;

// Headless: `MINUTES [SEED]` of game time. In the window: `window MINUTES [SEED [PICTURES]]` of wall time.
if (args.Length > 0 && args[0] == "window")
{
    return WindowSoak.Run(Minutes(args, 1, 10), Seed(args, 2), args.Length > 3 ? args[3] : null);
}
return HeadlessSoak.Run(Minutes(args, 0, 60), Seed(args, 1));

static double Minutes(string[] args, int at, double otherwise) =>
    args.Length > at ? double.Parse(args[at], CultureInfo.InvariantCulture) : otherwise;

static int Seed(string[] args, int at) =>
    args.Length > at ? int.Parse(args[at], CultureInfo.InvariantCulture) : 1;
