/*
 * Supplies the two layers a window draws, scene first and UI second, so the interface lands on top
 * of the 3D picture. Each layer creates its renderer or painter in Load and registers services on
 * the engine there; until then its drawing calls and Dispose do nothing.
 */
using Velmora.Platform.Core;
using Velmora.Platform.Hosting;
using Velmora.Platform.Rendering;
using Velmora.Platform.UI;

namespace Velmora;

/// <summary>What the window draws, in order: the 3D views, then every UI canvas.</summary>
internal static class WindowLayers
{
    /// <summary>
    /// The list order is the draw order. The engine argument goes unused here, since each layer
    /// receives it again in Load.
    /// </summary>
    public static IReadOnlyList<IWindowLayer> Create(Engine engine) => [new SceneLayer(), new UiLayer()];

    private sealed class SceneLayer : IWindowLayer
    {
        private SceneRenderer? renderer;

        public void Load(Engine engine)
        {
            renderer = new SceneRenderer();
            // Registered so that other code can reach this same instance through the engine; the
            // layer still disposes it.
            engine.SetService(renderer);
        }

        public void BeforeDrawing(Engine engine) => renderer?.RenderOffscreen(engine);

        public void Draw(Engine engine, int width, int height) => renderer?.DrawCameras(engine, width, height);

        public void Dispose() => renderer?.Dispose();
    }

    private sealed class UiLayer : IWindowLayer
    {
        private RaylibUiPainter? painter;

        public void Load(Engine engine)
        {
            painter = new RaylibUiPainter(RaylibUiPainter.FindFontsFolder());
            // Typing and the clipboard are the window's once it is open.
            engine.SetService<ITextInput>(new RaylibTextInput());
            engine.SetService<Velmora.Platform.Services.IClipboard>(new Velmora.Platform.Services.RaylibClipboard());
        }

        public void Draw(Engine engine, int width, int height)
        {
            if (painter is null) return;
            painter.BeginFrame();
            var ui = UiSystem.Of(engine);
            // The canvases are drawn inside the callback, after BeginFrame, so Compose can wrap
            // the whole UI pass.
            painter.Compose(() => ui.Draw(painter));
        }

        public void Dispose() => painter?.Dispose();
    }
}
