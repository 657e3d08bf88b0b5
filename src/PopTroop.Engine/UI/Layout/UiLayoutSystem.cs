namespace PopTroop.Engine.UI;

/// <summary>
/// Late in each frame: refits screen canvases to the view, notices layout groups whose set of children changed
/// (added, removed, activated, deactivated) and rebuilds what is marked.
/// </summary>
internal sealed class UiLayoutSystem : IFrameSystem
{
    public FramePhase Phase => FramePhase.Late;

    public void Tick()
    {
        UiRegistry.UpdateScaling();
        // checking and marking never enables or disables a group, so the live list holds still while it is walked
        foreach (var group in LayoutGroup.Live)
            if (group.ChildrenChanged()) LayoutRebuilder.MarkLayoutForRebuild(group.RectTransform);
        LayoutRebuilder.RebuildDirty();
    }
}
