using Velora.Platform.Runtime;

namespace Velora.Platform.UI;

/// <summary>
/// A clickable control: its runtime click actions run in the order they were added. A copy made from a template
/// starts with none, since the actions belong to the object they were added to.
/// </summary>
public sealed class Button : Component, IPointerClickHandler
{
    private List<Action> clickActions = [];

    public int ClickActionCount => clickActions.Count;

    public void AddClickAction(Action action) => clickActions.Add(action);

    public void RemoveAllClickActions() => clickActions.Clear();

    /// <summary>Runs the click actions, as a click does.</summary>
    public void Click()
    {
        foreach (var action in clickActions.ToArray()) action();
    }

    public void OnPointerClick(PointerEvent e) => Click();

    protected internal override void OnCloned() => clickActions = [];
}
