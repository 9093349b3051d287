namespace Tunewick;

/// <summary>The action-input slot for the platform's newer input system; it reports no actions.</summary>
public class InputSystemHandler : BaseInputHandler
{
}
