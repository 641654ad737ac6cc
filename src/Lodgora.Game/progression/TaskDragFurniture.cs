namespace Lodgora.Game;

/// <summary>The task of dragging bought furniture into its slot.</summary>
public partial class TaskDragFurniture : Task { }
