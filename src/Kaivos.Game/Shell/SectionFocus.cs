namespace Kaivos.Game.Shell;

/// <summary>
/// Whether a section's content stands on the screen's centre, and when to tell its receiver so: once on
/// arriving within <see cref="MenuGeometry.SelectedDistance"/>, again only after it has moved away and back.
/// </summary>
public struct SectionFocus
{
    public bool Selected { get; private set; }

    /// <summary>Takes the content's distance from the centre; true on the frame it arrives.</summary>
    public bool Update(float distance)
    {
        if (distance < MenuGeometry.SelectedDistance)
        {
            if (Selected)
            {
                return false;
            }
            Selected = true;
            return true;
        }
        Selected = false;
        return false;
    }

    public void Reset() => Selected = false;
}
