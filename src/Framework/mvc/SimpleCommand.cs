namespace tavik.mvc;

/// <summary>A command made fresh for each notification of the name it is registered for.</summary>
public class SimpleCommand : Notifier, ICommand
{
    public virtual void Execute(INotification notification) { }
}
