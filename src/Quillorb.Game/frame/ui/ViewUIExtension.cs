/// <summary>Runs one operation on every view of a screen, in array order.</summary>
public static class ViewUIExtension
{
    public static void Show(IViewUI[] views)
    {
        foreach (var view in views)
            view.Show();
    }

    public static void Hide(IViewUI[] views)
    {
        foreach (var view in views)
            view.Hide();
    }

    public static void Rewind(IViewUI[] views)
    {
        foreach (var view in views)
            view.Rewind();
    }
}
