// The editor side of the game's script debugger: the game itself is the debug adapter, serving the
// Debug Adapter Protocol on 127.0.0.1:PORT (--debug-port PORT), so the extension only says where it is.
'use strict';
const vscode = require('vscode');

function activate(context) {
  context.subscriptions.push(vscode.debug.registerDebugAdapterDescriptorFactory('gemgarden-lua', {
    createDebugAdapterDescriptor(session) {
      const port = Number(session.configuration.port);
      if (!Number.isInteger(port) || port <= 0 || port > 65535) throw new Error('the attach configuration needs the port given to --debug-port');
      return new vscode.DebugAdapterServer(port, '127.0.0.1');
    },
  }));
}

function deactivate() {}

module.exports = { activate, deactivate };
