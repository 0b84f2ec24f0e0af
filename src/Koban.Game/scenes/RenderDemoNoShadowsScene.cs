namespace Koban.Game.Scenes;

/// <summary>The rendering showcase with shadows switched off, to compare with "RenderDemo".</summary>
public sealed class RenderDemoNoShadowsScene : RenderDemoScene
{
    public override string Name => "RenderDemoNoShadows";

    protected override bool Shadows => false;
}
