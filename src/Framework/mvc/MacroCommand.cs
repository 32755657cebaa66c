namespace tavik.mvc;

/// <summary>A command that runs its sub-commands in the order they were added, each made fresh per notification.</summary>
public class MacroCommand : Notifier, ICommand
{
    readonly List<Func<ICommand>> subCommands = new();

    public MacroCommand() => InitializeMacroCommand();

    /// <summary>Subclasses add their sub-commands here.</summary>
    protected virtual void InitializeMacroCommand() { }

    protected void AddSubCommand(Func<ICommand> commandFunc) => subCommands.Add(commandFunc);

    public virtual void Execute(INotification notification)
    {
        for (int i = 0; i < subCommands.Count; i++) subCommands[i]().Execute(notification);
    }
}
