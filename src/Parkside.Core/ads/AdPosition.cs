/*
 * Tells the ad service which screen edge a new banner is for.
 */
namespace Parkside.Ads;

public enum AdPosition
{
    Top,
    Bottom,
}
