/// <summary>Tags the drop logic reads off the object a card touches.</summary>
public static class HashTag
{
    public const string TAG_POS = "pos";
    public const string TAG_DICH = "dich";
    public const string TAG_BAI = "bai";
}
