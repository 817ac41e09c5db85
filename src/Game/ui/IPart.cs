namespace Game;

/// <summary>
/// One feature of the main scene. Its constructor registers the message kinds it owns; the
/// start-up binds its buttons in step 1 and its row taps once the row pools exist (step 9).
/// Each part lives in its feature's folder and takes the controller and the parts it needs.
/// </summary>
internal interface IPart
{
    /// <summary>The feature's own buttons, toggles and the extra work of its openers.</summary>
    void Bind();

    /// <summary>Taps of the feature's rows in the start-up's row pools.</summary>
    void BindRows()
    {
    }
}
