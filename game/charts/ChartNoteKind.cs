/*
 * Tells taps from holds; Chart counts holds by it.
 */
namespace Tunara.Charts;

public enum ChartNoteKind { Tap, Hold }
