namespace Koban.Engine.UI;

/// <summary>Lays the children out top to bottom (see <see cref="UiStackLayout"/>).</summary>
public sealed class UiColumnLayout : UiStackLayout
{
    internal override int MainAxis => 1;
}
