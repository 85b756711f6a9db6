namespace Roomrise.Engine.Widgets;

/// <summary>Receives the widgets to draw, back to front (the window's canvas drawer; tests).</summary>
public interface ICanvasVisitor
{
    void Visit(in WidgetDraw item);
}
