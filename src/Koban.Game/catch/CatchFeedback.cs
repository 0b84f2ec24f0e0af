using System.Numerics;
using Koban.Engine;
using Koban.Engine.Rendering;
using Koban.Engine.UI;

namespace Koban.Game;

/// <summary>
/// Shows each change of the score: a "+1000" or "−10000" that rises and fades beside the score, and a short glow
/// of the paddle, warm for points won and red for points lost.
/// </summary>
public sealed class CatchFeedback : Component
{
    private const float k_PopupSeconds = 1.2f;
    private const float k_GlowSeconds = 0.25f;
    private const float k_PopupRise = 40f;

    /// <summary>Label that shows the last change.</summary>
    public UiLabel? popup;

    /// <summary>The paddle's renderer, lit up on a change.</summary>
    public Renderer? paddleRenderer;

    public Color gainColor = new(1f, 0.82f, 0.2f);

    public Color lossColor = new(1f, 0.25f, 0.2f);

    private int? m_Last;
    private float m_PopupLeft;
    private float m_GlowLeft;
    private Vector2 m_PopupHome;
    private MaterialPropertyBlock? m_Glow;

    protected override void OnStarted()
    {
        if (popup.Alive() is { } p)
        {
            m_PopupHome = p.Rect.AnchoredPosition;
            p.Text = "";
        }
    }

    protected override void OnFrame()
    {
        var now = Score.score;
        // Taken on the first frame, once every component of the scene (the score keeper too) has started.
        m_Last ??= now;
        if (now != m_Last)
        {
            Show(now - m_Last.Value);
            m_Last = now;
        }
        Fade(Time.DeltaTime);
    }

    private void Show(int change)
    {
        var color = change > 0 ? gainColor : lossColor;
        if (popup.Alive() is { } p)
        {
            p.Text = change > 0 ? "+" + Score.Format(change) : Score.Format(change);
            p.Color = color;
            m_PopupLeft = k_PopupSeconds;
        }
        if (paddleRenderer.Alive() is { } r)
        {
            m_Glow ??= new MaterialPropertyBlock();
            m_Glow.SetColor("_EmissionColor", color);
            r.SetPropertyBlock(m_Glow);
            m_GlowLeft = k_GlowSeconds;
        }
    }

    private void Fade(float dt)
    {
        if (m_PopupLeft > 0f && popup.Alive() is { } p)
        {
            m_PopupLeft = MathF.Max(0f, m_PopupLeft - dt);
            var age = 1f - m_PopupLeft / k_PopupSeconds;
            p.Rect.AnchoredPosition = m_PopupHome + new Vector2(0f, k_PopupRise * age);
            p.Color = p.Color with { A = m_PopupLeft / k_PopupSeconds };
        }
        if (m_GlowLeft > 0f)
        {
            m_GlowLeft -= dt;
            if (m_GlowLeft <= 0f) paddleRenderer.Alive()?.SetPropertyBlock(null);
        }
    }
}
