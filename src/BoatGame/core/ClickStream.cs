using GameEngine;

namespace BoatGame.Core;

/// <summary>A button's clicks as payload-free notifications.</summary>
public static class ClickStream
{
    /// <summary>Calls <paramref name="onClick"/> on every click until the handle is disposed.</summary>
    public static IDisposable SubscribeClick(this Button button, Action onClick)
    {
        button.OnClick += onClick;
        return new Handle(button, onClick);
    }

    private sealed class Handle(Button button, Action onClick) : IDisposable
    {
        private bool _disposed;
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            button.OnClick -= onClick;
        }
    }
}
