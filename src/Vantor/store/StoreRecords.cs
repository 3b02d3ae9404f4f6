namespace Vantor;

/// <summary>One item of the store catalogue; the store code grows it.</summary>
public partial class StoreItem;
