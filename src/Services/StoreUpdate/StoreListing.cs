namespace Tovabell.Services;

/// <summary>The game's entry in the store, as the build declares it (our own placeholders).</summary>
public static class StoreListing
{
    public const string productName = "Tovabell";
    public const string packageId = "com.tovabell.slots";
    public const string detailsPageAddress = "https://store.tovabell.example/details?id=";

    /// <summary>The store's details page of this game.</summary>
    public static string detailsPageLink => detailsPageAddress + packageId;
}
