using System.Numerics;
using Glenspire.Engine;
using Glenspire.Engine.Objects;

namespace Glenspire.Desktop.Demo;

/// <summary>A caption below the title that shows the scene, the frame count and the scaled time.</summary>
public sealed class FrameCaption : Component
{
    private Caption? _caption;

    protected override void OnCreated()
    {
        _caption = GameObject.AddComponent<Caption>();
        _caption.Position = new Vector2(20f, 62f);
        _caption.FontSize = 20;
        _caption.Color = new Vector4(0.85f, 0.9f, 1f, 1f);
    }

    protected override void OnFrame()
    {
        if (_caption is not null)
        {
            _caption.Text = $"scene {Runtime.Scenes.ActiveSceneName}   frame {Time.FrameCount}   time {Time.Time:0.00} s";
        }
    }
}
