using CatCup.Engine;
using CatCup.Engine.UI;

namespace Tunewick;

/// <summary>A tab bar: each button toggles its panel, and at most one panel is open.</summary>
public class SimpleToolbarHelper : Behaviour
{
    /// <summary>The tab open at start; out of range (the default −1) opens none.</summary>
    public int defaultTab = -1;

    public TabList tabs = new();

    /// <summary>Opens tab <paramref name="index"/> and closes the others; an index out of range changes nothing.</summary>
    public void OpenAt(int index)
    {
        if (index < 0 || index >= tabs.Count)
        {
            return;
        }

        var target = tabs[index];
        foreach (var tab in tabs)
        {
            if (!ReferenceEquals(tab, target))
            {
                tab.SetActive(false);
            }
        }

        target.SetActive(true);
    }

    public void CloseEverthing()
    {
        foreach (var tab in tabs)
        {
            tab.SetActive(false);
        }
    }

    protected override void Start()
    {
        foreach (var tab in tabs)
        {
            tab.labelText = tab.label?.text ?? string.Empty;
            tab.SetActive(false);
        }

        foreach (var tab in tabs)
        {
            tab.button?.onClick.AddListener(() => Toggle(tab));
        }

        if (defaultTab >= 0 && defaultTab < tabs.Count)
        {
            tabs[defaultTab].SetActive(true);
        }
    }

    private void Toggle(Tab clicked)
    {
        foreach (var tab in tabs)
        {
            if (!ReferenceEquals(tab, clicked))
            {
                tab.SetActive(false);
            }
        }

        clicked.SetActive(clicked.controlTarget is { activeSelf: false });
    }

    [Serializable]
    public class Tab
    {
        public Button? button;

        public Text? label;

        /// <summary>The tab's panel.</summary>
        public GameObject? controlTarget;

        /// <summary>The label's plain text, taken from the label at start.</summary>
        public string labelText = string.Empty;

        /// <summary>Shows or hides the panel; an open tab's label ends in " >".</summary>
        public void SetActive(bool active)
        {
            controlTarget?.SetActive(active);
            if (label != null)
            {
                label.text = active ? labelText + " >" : labelText;
            }
        }
    }

    [Serializable]
    public class TabList : ReorderableList<Tab>
    {
    }
}
