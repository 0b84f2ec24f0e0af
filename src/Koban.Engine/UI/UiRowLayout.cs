namespace Koban.Engine.UI;

/// <summary>Lays the children out left to right (see <see cref="UiStackLayout"/>).</summary>
public sealed class UiRowLayout : UiStackLayout
{
    internal override int MainAxis => 0;
}
