using Dicemarch.Engine;

namespace Dicemarch.Game.menu;

/// <summary>Lights the selected tab of the store: its normal colour, the others a dark blue.</summary>
public sealed class ChangeStoreTabsColor : Component
{
    public const int FirstTab = 2;

    public Image[] tabs = [];
    public Color normalColor = Color.White;
    public Color otherColor = new(0f, 0.2f, 0.4705882f, 1f);

    public int Selected { get; private set; } = -1;

    protected override void Start()
    {
        // A tab chosen before the first frame (the shop opened on another tab) stays chosen.
        if (tabs.Length <= FirstTab || Selected >= 0) return;
        normalColor = tabs[FirstTab].Color;
        SetSelectectedTab(FirstTab);
    }

    public void SetSelectectedTab(int index)
    {
        Selected = index;
        for (int i = 0; i < tabs.Length; i++) tabs[i].Color = i == index ? normalColor : otherColor;
    }
}
