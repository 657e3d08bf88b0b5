/*
 * Reads each entry of messages into a MessageSO and registers it, reporting problems without
 * dropping the message unless the entry is not an object.
 */
namespace PopTroop.Game.Content;

/// <summary>Reads a messages file.</summary>
internal static class MessagesReader
{
    public static void Read(ObjectReader root, ContentRegistry registry)
    {
        foreach ((var element, string path) in root.List("messages"))
        {
            var r = new ObjectReader(root.Context, element, path);
            if (!r.IsObject) continue;
            // Unlike the other numbers here, stayTime has no minimum, so a negative value passes,
            // as its fallback -1 does.
            var message = new MessageSO
            {
                Id = r.Int("id", -1, required: true, min: 0),
                showOnStep = r.Enum("showOnStep", MessageSO.MESSAGE_STEP.PLAYING),
                AppearDelay = r.Float("appearDelay", 0f, min: 0f),
                StayTime = r.Float("stayTime", -1f),
                BlocksInput = r.Bool("blocksInput", false),
                AnimateText = r.Bool("animateText", false),
                PauseGame = r.Bool("pauseGame", false),
                Height = r.Float("height", 0f, min: 0f),
                HighlightZone = r.Enum("highlightZone", MessageSO.HIGHLIGHT_ZONE.NONE),
                Text = r.String("text", "", required: true),
                TapText = r.String("tapText", "Tap to continue"),
            };
            // The lower bound is checked by the read; 1 passes, 1.2 is reported but kept.
            if (message.Height > 1f) r.Context.Report(r.Member("height"), "a height is a fraction of the screen, 0 to 1");
            // The callback sets the link on the message object, which is registered only
            // afterwards.
            if (r.TryGet("nextMessage", out var next)) registry.LinkMessage(next, r.Member("nextMessage"), m => message.NextMessage = m);
            r.Finish();
            registry.AddMessage(message, path);
        }
        root.Finish();
    }
}
