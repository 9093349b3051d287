using System.Globalization;
using CatCup.Engine;
using CatCup.Engine.UI;

namespace Zembrook.Olvemark;

/// <summary>One entry of the age list: an age and the text that shows it.</summary>
public class AgeOption : Behaviour
{
    public Text? _ageText;

    /// <summary>The entry's age; 0 for the entry that stands for no age chosen.</summary>
    public int Age { get; private set; }

    public void SetAge(int age)
    {
        Age = age;
        if (_ageText is not null)
        {
            _ageText.text = age.ToString(CultureInfo.InvariantCulture);
        }
    }
}
