namespace Groundwork.Platform.Input;

public interface IAxisSource { float GetAxis(string name); }
