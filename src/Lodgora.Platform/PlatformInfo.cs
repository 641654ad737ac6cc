namespace Lodgora.Platform;
