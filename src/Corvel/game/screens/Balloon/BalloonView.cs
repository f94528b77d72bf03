using Corvel.UI;

namespace Corvel.Screens;

/// <summary>The bonus balloon round shown after the last level of a chapter: pop balloons for crystal prizes.</summary>
public sealed class BalloonView : UISubViewBase
{
}
