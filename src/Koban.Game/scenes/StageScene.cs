using System.Numerics;
using Koban.Engine;

namespace Koban.Game.Scenes;

/// <summary>Where a log-in on the immediate-mode screen leads; it holds the shooter's place until the shooter lands.</summary>
public sealed class StageScene : IGameScene
{
    public string Name => LogInManager.StageScene;

    public void Build(Scene scene)
    {
        var canvas = AccountScreen.Backdrop(scene);
        CatchScreen.Text(canvas, "Title", "Stage", 56f, CatchScreen.Centre, new Vector2(0f, 90f), new Vector2(900f, 90f));
        CatchScreen.Text(canvas, "Coming", "シューティングステージは準備中です", 32f, CatchScreen.Centre, new Vector2(0f, 0f), new Vector2(1000f, 60f));
        AccountScreen.BackToTitle(canvas);
    }
}
