namespace Atelier.Engine.UI;

public static class UIRenderer { public static void Collect(UIDrawList list) { } }
